using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>A pointer's state for UI events: the mouse (ids -1, -2, -3 for its buttons) or a finger (its touch id).</summary>
public class PointerEventData : BaseEventData
{
    /// <summary>A mouse button.</summary>
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>The object the pointer is over (the top-most hit).</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its pointer-down or click handler).</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object being dragged.</summary>
    public SceneObject? pointerDrag { get; set; }

    /// <summary>The object of the last click, for counting double clicks.</summary>
    public SceneObject? lastPress { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is inside, from the entered object up.</summary>
    public List<SceneObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }

    public int pointerId { get; set; } = -1;

    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime { get; set; }

    public int clickCount { get; set; }

    /// <summary>Wheel movement this frame (y positive turned away from the player).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>A drag starts only past the event system's threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    /// <summary>The camera of the press (none for screen canvases).</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"Pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} enter {pointerEnter?.name ?? "-"}";
}
