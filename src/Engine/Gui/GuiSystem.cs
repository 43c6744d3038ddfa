/*
 * Turns the frame's input snapshot into an ordered list of GUI events and replays every
 * component's OnGUI for each. Gui calls BuildEvents first, then makes each event current in turn,
 * restarting control numbering so that the same calls in the same order get the same ids. Hook
 * resets shared GUI state before a component and closes its layout afterwards. Mouse buttons,
 * click counts and key repeat persist in static fields between frames, until Reset.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Owns the GUI pass: each frame it sends a layout event, one event per input change of the frame, then a
/// repaint, running every <c>OnGUI</c> once per event; GUI colours and matrix reset before each component's call.
/// </summary>
internal sealed class GuiSystem : EngineSystem
{
    static readonly List<Event> events = new();
    /// <summary>
    /// Event objects are reused across frames, so one is valid only until the next BuildEvents
    /// call.
    /// </summary>
    static readonly List<Event> pool = new();
    /// <summary>
    /// Buttons for which a MouseDown was sent without a MouseUp yet; this can differ from Input's
    /// own state.
    /// </summary>
    static readonly bool[] held = new bool[3];
    static readonly float[] lastClick = new float[3];
    static readonly int[] clicks = new int[3];
    static readonly KeyCode[] repeatKeys = [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow];
    static Vector2 lastMouse;
    static bool mouseKnown;
    static KeyCode repeating;
    static float repeatAt;
    static int used;
    static readonly Action<Behaviour, bool> hook = Hook;

    public override int Order => 200;

    public override void Reset()
    {
        GuiState.Reset();
        GuiLayoutEngine.Reset();
        GuiTextEditor.Reset();
        GUI.ResetViews();
        Event.current = null;
        events.Clear();
        Array.Clear(held);
        Array.Clear(lastClick);
        Array.Clear(clicks);
        mouseKnown = false;
        repeating = KeyCode.None;
        World.guiCallHook = hook;
    }

    public override bool Gui(Action invokeOnGui)
    {
        World.guiCallHook = hook;
        BuildEvents();
        try
        {
            foreach (var e in events)
            {
                Event.current = e;
                GuiState.lastNamedIds.Clear();
                // The previous event's names are kept because namedIds refills only as controls
                // are drawn, so a control further down has no entry there yet.
                foreach (var kv in GuiState.namedIds) GuiState.lastNamedIds[kv.Key] = kv.Value;
                GuiState.namedIds.Clear();
                GuiState.controlCounter = 0;
                if (e.type == EventType.Repaint) GuiDraw.Begin();
                invokeOnGui();
                // A press that nothing marked as Used takes keyboard focus away; rawType still
                // says MouseDown after type has changed.
                if (e.rawType == EventType.MouseDown && e.type != EventType.Used) GuiState.keyboardControl = 0;
                // BuildEvents has already brought held to its end-of-frame state, so capture ends
                // after OnGUI has seen the release, and only with all three buttons up.
                if (e.rawType == EventType.MouseUp && !held[0] && !held[1] && !held[2]) GuiState.hotControl = 0;
            }
        }
        finally { Event.current = null; }
        return true;
    }

    static void Hook(Behaviour b, bool before)
    {
        if (before)
        {
            GuiState.BeginCall();
            GUI.BeginCall();
            GuiLayoutEngine.BeginCall(b);
        }
        else GuiLayoutEngine.EndCall();
    }

    static Event Take(EventType type, Vector2 at)
    {
        if (used == pool.Count) pool.Add(new Event());
        var e = pool[used++];
        e.type = type;
        e.rawType = type;
        e.screenPosition = at;
        e.delta = Vector2.Zero;
        e.button = 0;
        e.clickCount = 0;
        e.keyCode = KeyCode.None;
        e.character = '\0';
        e.modifiers = Modifiers();
        events.Add(e);
        return e;
    }

    static EventModifiers Modifiers()
    {
        var m = EventModifiers.None;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)) m |= EventModifiers.Shift;
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) m |= EventModifiers.Control;
        if (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)) m |= EventModifiers.Alt;
        return m;
    }

    static void BuildEvents()
    {
        events.Clear();
        used = 0;
        var m = Input.mousePosition;
        // Input measures y from the bottom and the GUI from the top: at height 1080, a mouse y of
        // 1000 becomes 80.
        var at = new Vector2(m.X, Screen.height - m.Y);
        var delta = mouseKnown ? at - lastMouse : Vector2.Zero;
        mouseKnown = true;
        lastMouse = at;
        // Read before presses are handled, so movement in the frame of a press is sent as
        // MouseMove ahead of MouseDown, and movement in the frame of a release as MouseDrag ahead
        // of MouseUp.
        bool anyHeldBefore = held[0] || held[1] || held[2];
        float now = Time.unscaledTime;

        Take(EventType.Layout, at);
        if (Input.mousePresent)
        {
            if (delta != Vector2.Zero && !anyHeldBefore) Take(EventType.MouseMove, at).delta = delta;
            for (int b = 0; b < 3; b++)
            {
                if (!Input.GetMouseButtonDown(b)) continue;
                // The gap is measured from the same button's previous press: presses at 1.0, 1.2
                // and 1.6 seconds count 1, 2 and 1.
                clicks[b] = now - lastClick[b] < 0.3f ? clicks[b] + 1 : 1;
                lastClick[b] = now;
                var e = Take(EventType.MouseDown, at);
                e.button = b;
                e.clickCount = clicks[b];
                held[b] = true;
            }
            if (delta != Vector2.Zero && anyHeldBefore)
            {
                var e = Take(EventType.MouseDrag, at);
                e.delta = delta;
                e.button = held[0] ? 0 : held[1] ? 1 : 2;
            }
            float wheel = Input.mouseScrollDelta.Y;
            if (wheel != 0f) Take(EventType.ScrollWheel, at).delta = new Vector2(0f, -wheel);
            for (int b = 0; b < 3; b++)
            {
                // The release edge can fall in a frame without a mouse, when this block is
                // skipped. The second test catches such a button later; otherwise it would stay
                // held and block the release of hotControl.
                if (!Input.GetMouseButtonUp(b) && !(held[b] && !Input.GetMouseButton(b))) continue;
                held[b] = false;
                var e = Take(EventType.MouseUp, at);
                e.button = b;
                e.clickCount = clicks[b];
            }
        }
        if (Input.keyboardPresent)
        {
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            {
                if (Input.GetKeyDown(k))
                {
                    var e = Take(EventType.KeyDown, at);
                    e.keyCode = k;
                    if (k is KeyCode.Return or KeyCode.KeypadEnter) e.character = '\n';
                    if (Array.IndexOf(repeatKeys, k) >= 0)
                    {
                        // The latest repeatable key takes over: it repeats after 0.5 seconds, then
                        // every 0.05 seconds at most once per frame, and stops when let go even if
                        // an older key is still down.
                        repeating = k;
                        repeatAt = now + 0.5f;
                    }
                }
                else if (Input.GetKeyUp(k)) Take(EventType.KeyUp, at).keyCode = k;
            }
            if (repeating != KeyCode.None)
            {
                if (!Input.GetKey(repeating)) repeating = KeyCode.None;
                else if (now >= repeatAt && !Input.GetKeyDown(repeating))
                {
                    repeatAt = now + 0.05f;
                    Take(EventType.KeyDown, at).keyCode = repeating;
                }
            }
            foreach (char c in Input.inputString)
            {
                // Enter and Backspace were already sent as key events above, so passing their
                // characters on would handle them twice. Other characters travel in their own
                // KeyDown with keyCode None.
                if (c is '\n' or '\r' or '\b' || char.IsControl(c)) continue;
                Take(EventType.KeyDown, at).character = c;
            }
        }
        Take(EventType.Repaint, at);
    }

    /// <summary>
    /// The runtime runs this when the module loads, so the system registers without an explicit
    /// call.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new GuiSystem());
}
