namespace Tarvel.Engine;

/// <summary>What the graphics device offers. Headless values stand in until a window opens.</summary>
public static class SystemInfo
{
    /// <summary>Graphics memory in megabytes.</summary>
    public static int graphicsMemorySize { get; internal set; } = 2048;

    /// <summary>Largest texture side in pixels.</summary>
    public static int maxTextureSize { get; internal set; } = 8192;

    public static bool supportsInstancing => true;

    public static string graphicsDeviceName { get; internal set; } = "Headless";

    internal static void Reset()
    {
        if (Graphics.device is null)
        {
            graphicsMemorySize = 2048;
            maxTextureSize = 8192;
            graphicsDeviceName = "Headless";
        }
    }
}
