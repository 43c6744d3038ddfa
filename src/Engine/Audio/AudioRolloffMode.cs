namespace Tarvel.Engine;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = min distance / distance, full inside the minimum distance, held constant beyond the maximum.</summary>
    Logarithmic = 0,

    /// <summary>Full at the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 1,

    /// <summary>The source's own curve of gain over distance / max distance (0 at the listener, 1 at the maximum and beyond).</summary>
    Custom = 2,
}
