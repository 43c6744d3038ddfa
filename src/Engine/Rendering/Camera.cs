namespace Tarvel.Engine;

/// <summary>A view into the scene: perspective field of view, clip planes, culling mask, clear, depth order.</summary>
public sealed class Camera : ToggleComponent
{
    static readonly List<Camera> all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw from low depth to high.</summary>
    public float depth { get; set; }

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? (float)Screen.width / Screen.height;
        set => aspectOverride = value;
    }

    float? aspectOverride;

    /// <summary>Post-processing wished for this camera (stored; effects optional).</summary>
    public bool postProcessing { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera") && (best is null || c.InstanceId < best.InstanceId)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras (unsorted).</summary>
    internal static List<Camera> All => all;

    internal override void EngineEnable() => all.Add(this);

    internal override void EngineDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (Camera)source;
        fieldOfView = s.fieldOfView; nearClipPlane = s.nearClipPlane; farClipPlane = s.farClipPlane;
        cullingMask = s.cullingMask; clearFlags = s.clearFlags; backgroundColor = s.backgroundColor;
        depth = s.depth; aspectOverride = s.aspectOverride; postProcessing = s.postProcessing;
    }
}
