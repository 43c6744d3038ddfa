namespace Tarvel.Engine;

/// <summary>A directional, point or spot light. One directional light casts the shadow map; point and spot lights do not.</summary>
public sealed class Light : ToggleComponent
{
    static readonly List<Light> all = new();

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    public LightShadows shadows { get; set; } = LightShadows.None;

    /// <summary>Darkness of the shadow, 0 to 1.</summary>
    public float shadowStrength { get; set; } = 1f;

    public float shadowBias { get; set; } = 0.05f;

    public float shadowNormalBias { get; set; } = 0.4f;

    /// <summary>Near plane of the shadow projection.</summary>
    public float shadowNearPlane { get; set; } = 0.2f;

    /// <summary>Layers lit, one bit per layer (recorded).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Enabled lights (unsorted).</summary>
    internal static List<Light> All => all;

    /// <summary>The sun: the set one, else the brightest enabled directional light.</summary>
    internal static Light? Main
    {
        get
        {
            if (RenderSettings.sun is { } s && s.isActiveAndEnabled && s.type == LightType.Directional) return s;
            Light? best = null;
            foreach (var l in all)
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    /// <summary>Every enabled light of a type into a caller's list (cleared first).</summary>
    public static void GetLights(LightType type, List<Light> into)
    {
        into.Clear();
        foreach (var l in all) if (l.type == type) into.Add(l);
    }

    internal override void EngineEnable() => all.Add(this);

    internal override void EngineDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (Light)source;
        type = s.type; color = s.color; intensity = s.intensity; range = s.range; spotAngle = s.spotAngle;
        shadows = s.shadows; shadowStrength = s.shadowStrength; shadowBias = s.shadowBias; shadowNormalBias = s.shadowNormalBias;
        shadowNearPlane = s.shadowNearPlane; cullingMask = s.cullingMask;
    }
}
