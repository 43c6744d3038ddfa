using System.Numerics;

namespace Tarvel.Engine;

/// <summary>This frame's input, fixed once at the start of the frame so every reader agrees.</summary>
public static partial class Input
{
    static readonly bool[] held = new bool[(int)KeyCode.Count];
    static readonly bool[] heldBefore = new bool[(int)KeyCode.Count];
    static readonly bool[] mouse = new bool[3];
    static readonly bool[] mouseBefore = new bool[3];
    static Vector2 mousePos, mouseMove;
    static float wheelMove;
    static string typed = "";
    static List<Touch> touchList = new(), touchScratch = new();
    static int primaryId;
    static bool hasPrimary, touchPresentNow;

    /// <summary>The raw state the backend or a test writes.</summary>
    public static InputState state { get; private set; } = new();

    public static bool GetKey(KeyCode key) => Valid(key) && held[(int)key];

    public static bool GetKeyDown(KeyCode key) => Valid(key) && held[(int)key] && !heldBefore[(int)key];

    public static bool GetKeyUp(KeyCode key) => Valid(key) && !held[(int)key] && heldBefore[(int)key];

    public static bool anyKey
    {
        get
        {
            foreach (bool k in held) if (k) return true;
            return mouse[0] || mouse[1] || mouse[2];
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < held.Length; i++) if (held[i] && !heldBefore[i]) return true;
            for (int i = 0; i < 3; i++) if (mouse[i] && !mouseBefore[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && mouse[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouse[button] && !mouseBefore[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !mouse[button] && mouseBefore[button];

    /// <summary>Pointer position in pixels, bottom-left origin.</summary>
    public static Vector2 mousePosition => mousePos;

    /// <summary>Pointer movement this frame in pixels, x right, y up.</summary>
    public static Vector2 mouseDelta => mouseMove;

    /// <summary>Wheel movement this frame (y), positive turned away from the player.</summary>
    public static Vector2 mouseScrollDelta => new(0f, wheelMove);

    /// <summary>
    /// Characters typed this frame, in order. Backspace appears as '\b' and Enter (either) as '\n'.
    /// </summary>
    public static string inputString => typed;

    public static bool keyboardPresent => state.keyboardPresent;

    public static bool mousePresent => state.mousePresent;

    /// <summary>A touch screen exists this frame.</summary>
    public static bool touchscreenPresent => touchPresentNow;

    /// <summary>
    /// Touches this frame: the fingers down, plus those that ended or were cancelled this frame (reported once).
    /// Fingers keep their place in the list; new fingers come last.
    /// </summary>
    public static int touchCount => touchList.Count;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="touchCount"/> - 1).</summary>
    public static Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, touchList.Count);
        return touchList[index];
    }

    /// <summary>
    /// The primary touch: the finger that went down while no other was down. It stays primary until it lifts
    /// (its ended frame included); a finger that was already down does not take over.
    /// </summary>
    public static bool TryGetPrimaryTouch(out Touch touch)
    {
        if (hasPrimary)
            foreach (var t in touchList)
                if (t.fingerId == primaryId) { touch = t; return true; }
        touch = default;
        return false;
    }

    /// <summary>The named virtual button ("Jump": Space) is held. Unknown names are never held.</summary>
    public static bool GetButton(string buttonName) => ButtonKey(buttonName) is var k && k != KeyCode.None && GetKey(k);

    /// <summary>The named virtual button went down this frame.</summary>
    public static bool GetButtonDown(string buttonName) => ButtonKey(buttonName) is var k && k != KeyCode.None && GetKeyDown(k);

    /// <summary>The named virtual button was released this frame.</summary>
    public static bool GetButtonUp(string buttonName) => ButtonKey(buttonName) is var k && k != KeyCode.None && GetKeyUp(k);

    static KeyCode ButtonKey(string? name) => name == "Jump" ? KeyCode.Space : KeyCode.None;

    static bool Valid(KeyCode key) => key > KeyCode.None && key < KeyCode.Count;

    /// <summary>Fixes the frame's snapshot from the raw state.</summary>
    internal static void Snapshot()
    {
        var s = state;
        Array.Copy(held, heldBefore, held.Length);
        Array.Copy(mouse, mouseBefore, mouse.Length);
        if (s.keyboardPresent) Array.Copy(s.keys, held, held.Length);
        else Array.Clear(held);
        if (s.mousePresent) Array.Copy(s.mouseButtons, mouse, mouse.Length);
        else Array.Clear(mouse);
        mousePos = s.mousePosition;
        mouseMove = s.mousePresent ? s.mouseDelta : Vector2.Zero;
        wheelMove = s.mousePresent ? s.wheel : 0f;
        typed = s.text;
        // Per-frame quantities are consumed by the snapshot.
        s.mouseDelta = Vector2.Zero;
        s.wheel = 0f;
        s.text = "";
        SnapshotTouches(s);
    }

    static void SnapshotTouches(InputState s)
    {
        bool present = s.touchPresent;
        var raw = s.touches;
        touchScratch.Clear();
        if (hasPrimary && !PressedIn(touchList, primaryId)) hasPrimary = false; // lifted last frame
        foreach (var t in touchList)
        {
            if (!t.pressed) continue; // ended or cancelled last frame
            if (!present) { touchScratch.Add(new Touch(t.fingerId, t.position, Vector2.Zero, TouchPhase.Cancelled)); continue; }
            int r = IndexOf(raw, t.fingerId);
            if (r < 0) { touchScratch.Add(new Touch(t.fingerId, t.position, Vector2.Zero, TouchPhase.Ended)); continue; }
            var p = raw[r].position;
            var d = p - t.position;
            touchScratch.Add(new Touch(t.fingerId, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        bool othersDown = touchScratch.Count > 0 && AnyPressed(touchScratch);
        if (present)
        {
            for (int i = 0; i < raw.Count; i++)
            {
                int id = raw[i].id;
                if (Contains(touchScratch, id)) continue; // a duplicate id or a continuing finger
                touchScratch.Add(new Touch(id, raw[i].position, Vector2.Zero, TouchPhase.Began));
                if (!othersDown && !hasPrimary) { hasPrimary = true; primaryId = id; }
                othersDown = true;
            }
        }
        (touchList, touchScratch) = (touchScratch, touchList);
        touchPresentNow = present;
    }

    static bool PressedIn(List<Touch> list, int id)
    {
        foreach (var t in list) if (t.fingerId == id) return t.pressed;
        return false;
    }

    static int IndexOf(List<TouchPoint> raw, int id)
    {
        for (int i = 0; i < raw.Count; i++) if (raw[i].id == id) return i;
        return -1;
    }

    static bool Contains(List<Touch> list, int id)
    {
        foreach (var t in list) if (t.fingerId == id) return true;
        return false;
    }

    static bool AnyPressed(List<Touch> list)
    {
        foreach (var t in list) if (t.pressed) return true;
        return false;
    }

    internal static void Reset()
    {
        state = new InputState();
        Array.Clear(held); Array.Clear(heldBefore); Array.Clear(mouse); Array.Clear(mouseBefore);
        mousePos = mouseMove = Vector2.Zero;
        wheelMove = 0f;
        typed = "";
        touchList.Clear(); touchScratch.Clear();
        hasPrimary = touchPresentNow = false;
        InputActionSystem.Reset();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    sealed class System : EngineSystem
    {
        public override int Order => -1000;

        public override void Reset() => Input.Reset();

        public override void BeginFrame()
        {
            Snapshot();
            InputActionSystem.Update();
        }
    }

    [global::System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new System());
}
