namespace Tarvel.Engine.Raylib;

/// <summary>Window options of the desktop host.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Tarvel Brindo";

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Collect frame times and draw counts, and log a summary line at exit.</summary>
    public bool Stats { get; set; }

    /// <summary>Called each frame after the devices are read and before the frame runs: scripted input for window checks.</summary>
    public Action<InputState, int>? ScriptInput { get; set; }
}
