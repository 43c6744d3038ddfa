namespace Tarvel.Engine;

/// <summary>What a touch did this frame, found by comparing the backend's touch ids with the last frame's.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>Still down and moved since the last frame.</summary>
    Moved,

    /// <summary>Still down, not moved.</summary>
    Stationary,

    /// <summary>Lifted this frame; reported once at its last position.</summary>
    Ended,

    /// <summary>Lost without a lift (the touch screen went away); reported once.</summary>
    Cancelled,
}
