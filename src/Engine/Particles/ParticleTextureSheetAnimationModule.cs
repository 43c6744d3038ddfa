namespace Tarvel.Engine;

/// <summary>
/// Shows the cells of a sprite sheet over each particle's life, the whole sheet in order: left to right, then top to bottom.
/// </summary>
public sealed class ParticleTextureSheetAnimationModule
{
    int tilesX = 1, tilesY = 1, cycles = 1;

    public bool enabled { get; set; }

    public int numTilesX
    {
        get => tilesX;
        set => tilesX = Math.Max(1, value);
    }

    public int numTilesY
    {
        get => tilesY;
        set => tilesY = Math.Max(1, value);
    }

    /// <summary>Times the sheet runs through over one life.</summary>
    public int cycleCount
    {
        get => cycles;
        set => cycles = Math.Max(1, value);
    }

    internal void CopyFrom(ParticleTextureSheetAnimationModule s)
    {
        enabled = s.enabled; tilesX = s.tilesX; tilesY = s.tilesY; cycles = s.cycles;
    }
}
