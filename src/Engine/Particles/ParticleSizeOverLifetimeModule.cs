namespace Tarvel.Engine;

/// <summary>Multiplies each particle's start size by a curve over its life.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled { get; set; }

    public MinMaxCurve size { get; set; } = 1f;

    /// <summary>The size setting's scale (its constant or its curve multiplier).</summary>
    public float sizeMultiplier
    {
        get => size.Multiplier;
        set
        {
            var s = size;
            s.Multiplier = value;
            size = s;
        }
    }

    internal void CopyFrom(ParticleSizeOverLifetimeModule s)
    {
        enabled = s.enabled; size = s.size.Copy();
    }
}
