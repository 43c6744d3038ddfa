namespace Tarvel.Engine;

/// <summary>A velocity added on top of each particle's own, per axis (random between two constants: drawn per particle).</summary>
public sealed class ParticleVelocityOverLifetimeModule
{
    public bool enabled { get; set; }

    public MinMaxCurve x { get; set; } = 0f;

    public MinMaxCurve y { get; set; } = 0f;

    public MinMaxCurve z { get; set; } = 0f;

    /// <summary>The axes the velocity is given in.</summary>
    public ParticleSystemSimulationSpace space { get; set; } = ParticleSystemSimulationSpace.Local;

    internal void CopyFrom(ParticleVelocityOverLifetimeModule s)
    {
        enabled = s.enabled; x = s.x.Copy(); y = s.y.Copy(); z = s.z.Copy(); space = s.space;
    }
}
