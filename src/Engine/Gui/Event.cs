using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// One immediate-mode GUI event. Every frame's GUI pass sends a layout event, then one event per input change
/// (mouse down, up, move, drag, wheel, key down and typed characters), then a repaint; <c>OnGUI</c> runs once
/// for each. Positions are GUI pixels: origin at the top left, y down, in the current group's space.
/// </summary>
public sealed class Event
{
    /// <summary>The event being processed (none outside the GUI pass).</summary>
    public static Event? current { get; set; }

    public Event() { }

    public Event(Event other)
    {
        type = other.type;
        rawType = other.rawType;
        screenPosition = other.screenPosition;
        delta = other.delta;
        button = other.button;
        clickCount = other.clickCount;
        keyCode = other.keyCode;
        character = other.character;
        modifiers = other.modifiers;
    }

    public EventType type { get; set; }

    /// <summary>The type before the event was used.</summary>
    public EventType rawType { get; internal set; }

    /// <summary>Pixels from the screen's top-left corner, before the GUI matrix.</summary>
    internal Vector2 screenPosition;

    /// <summary>The mouse in the current GUI group's space (the GUI matrix undone).</summary>
    public Vector2 mousePosition
    {
        get => GuiState.LocalMouse(screenPosition);
        set => screenPosition = Vector2.Transform(value + GuiState.current.origin, GuiState.matrix);
    }

    /// <summary>Mouse movement (pixels, y down) or wheel movement (y positive toward the player).</summary>
    public Vector2 delta { get; set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int button { get; set; }

    public int clickCount { get; set; }

    public KeyCode keyCode { get; set; }

    /// <summary>The typed character of a key event ('\0' for other keys).</summary>
    public char character { get; set; }

    public EventModifiers modifiers { get; set; }

    public bool shift => (modifiers & EventModifiers.Shift) != 0;

    public bool control => (modifiers & EventModifiers.Control) != 0;

    public bool alt => (modifiers & EventModifiers.Alt) != 0;

    public bool isMouse => type is EventType.MouseDown or EventType.MouseUp or EventType.MouseMove or EventType.MouseDrag;

    public bool isKey => type is EventType.KeyDown or EventType.KeyUp;

    public bool isScrollWheel => type == EventType.ScrollWheel;

    /// <summary>Marks the event taken: later controls see <see cref="EventType.Used"/>. Layout and repaint cannot be used.</summary>
    public void Use()
    {
        if (type is EventType.Repaint or EventType.Layout) return;
        type = EventType.Used;
    }

    public override string ToString() => $"Event:{type}";
}
