namespace Tarvel.Engine;

/// <summary>A directional, point or spot light.</summary>
public sealed class Light : ToggleComponent
{
    static readonly List<Light> all = new();

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float range { get; set; } = 10f;

    public float spotAngle { get; set; } = 30f;

    /// <summary>Enabled lights (unsorted).</summary>
    internal static List<Light> All => all;

    internal override void EngineEnable() => all.Add(this);

    internal override void EngineDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (Light)source;
        type = s.type; color = s.color; intensity = s.intensity; range = s.range; spotAngle = s.spotAngle;
    }
}
