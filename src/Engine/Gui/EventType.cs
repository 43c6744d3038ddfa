namespace Tarvel.Engine;

/// <summary>The kind of an immediate-mode GUI event.</summary>
public enum EventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseMove = 2,
    MouseDrag = 3,
    KeyDown = 4,
    KeyUp = 5,
    ScrollWheel = 6,

    /// <summary>Draw: the only event in which controls draw.</summary>
    Repaint = 7,

    /// <summary>First event of every frame: automatic layout measures its controls.</summary>
    Layout = 8,

    /// <summary>An event no control took, or one outside the current window.</summary>
    Ignore = 11,

    /// <summary>An event a control took (<see cref="Event.Use"/>).</summary>
    Used = 12,
}
