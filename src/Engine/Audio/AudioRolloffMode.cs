namespace Tarvel.Engine;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = min distance / distance, full inside the minimum distance, held constant beyond the maximum.</summary>
    Logarithmic = 0,

    /// <summary>Full at the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
}
