namespace Tarvel.Engine;

/// <summary>Slows particles down over their life.</summary>
public sealed class ParticleLimitVelocityOverLifetimeModule
{
    public bool enabled { get; set; }

    /// <summary>Share of its velocity a particle loses per second.</summary>
    public float drag { get; set; }

    internal void CopyFrom(ParticleLimitVelocityOverLifetimeModule s)
    {
        enabled = s.enabled; drag = s.drag;
    }
}
