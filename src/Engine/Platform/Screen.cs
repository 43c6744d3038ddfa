namespace Tarvel.Engine;

/// <summary>The drawing surface in pixels. The host sets it; the safe area defaults to the whole screen.</summary>
public static class Screen
{
    static Rect? safe;

    public static int width { get; internal set; } = 1920;

    public static int height { get; internal set; } = 1080;

    public static float dpi { get; internal set; } = 96f;

    public static bool fullScreen { get; set; }

    /// <summary>Area free of notches and rounded corners, bottom-left origin.</summary>
    public static Rect safeArea
    {
        get => safe ?? new Rect(0, 0, width, height);
        internal set => safe = value;
    }

    /// <summary>Sets the size (hosts and tests); the safe area follows unless set apart.</summary>
    public static void SetSize(int w, int h, Rect? safeArea = null)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        safe = safeArea;
    }

    internal static void Reset()
    {
        width = 1920;
        height = 1080;
        dpi = 96f;
        safe = null;
        fullScreen = false;
    }
}
