namespace Tarvel.Engine;

/// <summary>Whether a renderer casts shadows; Shadows-only renderers are never drawn in colour passes.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>Base of everything drawn in 3D: materials, shadow mode, world bounds.</summary>
public abstract class Renderer : ToggleComponent
{
    Material?[] mats = [];

    /// <summary>The shared materials, one per sub-mesh.</summary>
    public Material?[] sharedMaterials
    {
        get => mats;
        set => mats = value ?? [];
    }

    /// <summary>The first shared material.</summary>
    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (mats.Length == 0) mats = [value];
            else mats[0] = value;
        }
    }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool receiveShadows { get; set; } = true;

    /// <summary>World-space bounds of what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (Renderer)source;
        mats = (Material?[])s.mats.Clone();
        shadowCastingMode = s.shadowCastingMode;
        receiveShadows = s.receiveShadows;
    }
}
