namespace Tarvel.Engine;

/// <summary>Scene-wide lighting: ambient light, fog and the sky material. Parts record and restore these.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Scales <see cref="ambientLight"/>.</summary>
    public static float ambientIntensity { get; set; } = 1f;

    public static bool fog { get; set; }

    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    public static Color fogColor { get; set; } = DefaultFog;

    /// <summary>Density of the exponential fogs.</summary>
    public static float fogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog starts and where it is full.</summary>
    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>The sky material (its colour tints the skybox clear).</summary>
    public static Material? skybox { get; set; }

    /// <summary>The light used as the sun; the first enabled directional light when unset.</summary>
    public static Light? sun { get; set; }

    static Color DefaultAmbient => new(0.35f, 0.37f, 0.42f, 1f);

    static Color DefaultFog => new(0.5f, 0.5f, 0.5f, 1f);

    internal static void Reset()
    {
        ambientLight = DefaultAmbient;
        ambientIntensity = 1f;
        fog = false;
        fogMode = FogMode.ExponentialSquared;
        fogColor = DefaultFog;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skybox = null;
        sun = null;
    }
}
