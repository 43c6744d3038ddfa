namespace Tarvel.Engine;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
public enum ParticleSystemCurveMode
{
    /// <summary>One number.</summary>
    Constant = 0,

    /// <summary>A curve over the particle's life (0 to 1) times a multiplier.</summary>
    Curve = 1,

    /// <summary>A random number between two, drawn once per particle.</summary>
    TwoConstants = 3,
}
