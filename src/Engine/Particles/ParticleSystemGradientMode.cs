namespace Tarvel.Engine;

/// <summary>How a <see cref="MinMaxGradient"/> gives its colour.</summary>
public enum ParticleSystemGradientMode
{
    /// <summary>One colour.</summary>
    Color = 0,

    /// <summary>A gradient over the particle's life (0 to 1).</summary>
    Gradient = 1,
}
