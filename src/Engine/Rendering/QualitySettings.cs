namespace Tarvel.Engine;

/// <summary>
/// Quality settings the game reads and writes. Shadows switch the one directional shadow map; the mip limit and
/// anisotropy act on textures; the rest are recorded for the game to read back.
/// </summary>
public static class QualitySettings
{
    static readonly string[] levelNames = ["Low", "Medium", "High", "Ultra"];
    static int level = 2;
    static int mipLimit;

    public static ShadowQuality shadows { get; set; } = ShadowQuality.All;

    public static ShadowResolution shadowResolution { get; set; } = ShadowResolution.High;

    public static ShadowProjection shadowProjection { get; set; } = ShadowProjection.StableFit;

    public static ShadowmaskMode shadowmaskMode { get; set; } = ShadowmaskMode.DistanceShadowmask;

    /// <summary>Shadows are drawn up to this distance from the camera, in metres.</summary>
    public static float shadowDistance { get; set; } = 100f;

    public static float shadowNearPlaneOffset { get; set; } = 3f;

    public static int shadowCascades { get; set; } = 1;

    /// <summary>Scales level-of-detail switch distances (above 1 keeps detail farther).</summary>
    public static float lodBias { get; set; } = 1f;

    public static int maximumLODLevel { get; set; }

    /// <summary>Mip levels skipped on every texture (0 full size, 1 half, 2 quarter...).</summary>
    public static int globalTextureMipmapLimit
    {
        get => mipLimit;
        set
        {
            int v = Math.Clamp(value, 0, 8);
            if (v == mipLimit) return;
            mipLimit = v;
            TextureSettingsVersion++;
        }
    }

    public static AnisotropicFiltering anisotropicFiltering
    {
        get => aniso;
        set
        {
            if (aniso == value) return;
            aniso = value;
            TextureSettingsVersion++;
        }
    }

    static AnisotropicFiltering aniso = AnisotropicFiltering.Enable;

    public static bool streamingMipmapsActive { get; set; } = true;

    /// <summary>Texture streaming memory budget in megabytes.</summary>
    public static float streamingMipmapsMemoryBudget { get; set; } = 512f;

    /// <summary>Frames between presents (0 off, 1 every refresh).</summary>
    public static int vSyncCount { get; set; } = 1;

    public static int antiAliasing { get; set; }

    public static ColorSpace activeColorSpace { get; set; } = ColorSpace.Gamma;

    /// <summary>The active render pipeline's settings asset.</summary>
    public static RenderPipelineAsset? renderPipeline { get; set; } = new();

    public static string[] names => (string[])levelNames.Clone();

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) =>
        level = Math.Clamp(index, 0, levelNames.Length - 1);

    /// <summary>Raised when the mip limit or anisotropy change, so device textures refresh their sampling.</summary>
    internal static int TextureSettingsVersion { get; private set; }

    /// <summary>Whether the directional shadow map is drawn this frame.</summary>
    internal static bool ShadowMapOn => shadows != ShadowQuality.Disable && shadowDistance > 0f;

    internal static void Reset()
    {
        shadows = ShadowQuality.All;
        shadowResolution = ShadowResolution.High;
        shadowProjection = ShadowProjection.StableFit;
        shadowmaskMode = ShadowmaskMode.DistanceShadowmask;
        shadowDistance = 100f;
        shadowNearPlaneOffset = 3f;
        shadowCascades = 1;
        lodBias = 1f;
        maximumLODLevel = 0;
        mipLimit = 0;
        aniso = AnisotropicFiltering.Enable;
        streamingMipmapsActive = true;
        streamingMipmapsMemoryBudget = 512f;
        vSyncCount = 1;
        antiAliasing = 0;
        activeColorSpace = ColorSpace.Gamma;
        renderPipeline = new RenderPipelineAsset();
        level = 2;
        TextureSettingsVersion++;
    }
}
