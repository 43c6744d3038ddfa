namespace Tarvel.Engine.Raylib;

/// <summary>Window options of the desktop host.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Tarvel Brindo";

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }
}
