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

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => typed;

    public static bool keyboardPresent => state.keyboardPresent;

    public static bool mousePresent => state.mousePresent;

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
        SnapshotExtras();
    }

    static partial void SnapshotExtras();

    internal static void Reset()
    {
        state = new InputState();
        Array.Clear(held); Array.Clear(heldBefore); Array.Clear(mouse); Array.Clear(mouseBefore);
        mousePos = mouseMove = Vector2.Zero;
        wheelMove = 0f;
        typed = "";
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    sealed class System : EngineSystem
    {
        public override int Order => -1000;

        public override void Reset() => Input.Reset();

        public override void BeginFrame() => Snapshot();
    }

    [global::System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new System());
}
