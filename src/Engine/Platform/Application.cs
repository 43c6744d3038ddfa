namespace Tarvel.Engine;

/// <summary>The running application: platform flags, quitting, frame rate wishes.</summary>
public static class Application
{
    /// <summary>True on phone platforms; settable so tests can act as a phone.</summary>
    public static bool isMobilePlatform { get; set; }

    /// <summary>Set once something asked to quit; the host ends after the frame.</summary>
    public static bool quitRequested { get; private set; }

    public static bool isFocused { get; internal set; } = true;

    /// <summary>Frame rate the host aims for; -1 for the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static string version { get; set; } =
        typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static void Quit() => quitRequested = true;

    internal static void Reset()
    {
        quitRequested = false;
        isFocused = true;
        targetFrameRate = -1;
    }
}
