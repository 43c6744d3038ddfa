namespace Tarvel.Engine;

/// <summary>Scene-wide lighting: ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Density of the exponential-squared fog.</summary>
    public static float fogDensity { get; set; } = 0.01f;

    internal static void Reset()
    {
        ambientLight = new Color(0.35f, 0.37f, 0.42f, 1f);
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
    }
}
