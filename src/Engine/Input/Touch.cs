using System.Numerics;

namespace Tarvel.Engine;

/// <summary>One finger on the touch screen this frame.</summary>
public readonly struct Touch
{
    internal Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
    }

    /// <summary>The backend's id for this finger, stable while it stays down.</summary>
    public int fingerId { get; }

    /// <summary>Position in pixels, bottom-left origin.</summary>
    public Vector2 position { get; }

    /// <summary>Movement since the last frame in pixels (zero on the frame it began).</summary>
    public Vector2 deltaPosition { get; }

    public TouchPhase phase { get; }

    /// <summary>The finger is down this frame (began, moved or stationary).</summary>
    public bool pressed => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>The finger went down this frame.</summary>
    public bool pressedThisFrame => phase == TouchPhase.Began;
}
