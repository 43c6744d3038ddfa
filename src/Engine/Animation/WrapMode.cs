namespace Tarvel.Engine;

/// <summary>How a clip plays on past its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (for a clip: play once).</summary>
    Default = 0,

    /// <summary>Stop at the end (the playback rewinds and ends).</summary>
    Once = 1,

    /// <summary>The same as <see cref="Once"/>.</summary>
    Clamp = 1,

    /// <summary>Start again from the beginning.</summary>
    Loop = 2,

    /// <summary>Play forward, then backward, and so on.</summary>
    PingPong = 4,

    /// <summary>Hold the last pose and keep playing.</summary>
    ClampForever = 8,
}
