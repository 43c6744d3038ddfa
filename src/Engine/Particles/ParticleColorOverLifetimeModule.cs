namespace Tarvel.Engine;

/// <summary>Multiplies each particle's start colour by a colour over its life.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled { get; set; }

    public MinMaxGradient color { get; set; } = Color.white;

    internal void CopyFrom(ParticleColorOverLifetimeModule s)
    {
        enabled = s.enabled; color = s.color.Copy();
    }
}
