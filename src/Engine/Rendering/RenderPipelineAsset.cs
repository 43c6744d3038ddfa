namespace Tarvel.Engine;

/// <summary>The active render pipeline's settings: shadow distance and the main light's shadow-map size.</summary>
public sealed class RenderPipelineAsset : EngineObject
{
    int mapSize = 2048;

    /// <summary>Shadows are drawn up to this distance from the camera (shared with <see cref="QualitySettings.shadowDistance"/>).</summary>
    public float shadowDistance
    {
        get => QualitySettings.shadowDistance;
        set => QualitySettings.shadowDistance = value;
    }

    /// <summary>Shadow-map size in pixels (a power of two from 256 to 8192).</summary>
    public int mainLightShadowmapResolution
    {
        get => mapSize;
        set
        {
            int v = Math.Clamp(value, 256, 8192);
            int p = 256;
            while (p < v) p <<= 1;
            mapSize = p;
        }
    }
}
