namespace Tarvel.Engine;

/// <summary>Spins particles about the view axis (random between two constants: drawn per particle).</summary>
public sealed class ParticleRotationOverLifetimeModule
{
    public bool enabled { get; set; }

    /// <summary>Degrees per second.</summary>
    public MinMaxCurve z { get; set; } = 45f;

    internal void CopyFrom(ParticleRotationOverLifetimeModule s)
    {
        enabled = s.enabled; z = s.z.Copy();
    }
}
