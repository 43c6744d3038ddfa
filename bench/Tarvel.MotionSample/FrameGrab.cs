using System.Globalization;
using Raylib_cs;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>Reads every K-th finished frame back from the screen and writes them as numbered PNGs after the run.</summary>
internal static class FrameGrab
{
    internal static int every = 10;
    static readonly List<(int frame, Image image)> held = new();

    /// <summary>Runs after the frame's drawing and GUI; keeps the pixels in memory so the frame time stays even.</summary>
    internal static IEnumerator<object?> Routine()
    {
        int frame = 0;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (frame % every == 0)
            {
                Rlgl.DrawRenderBatchActive();
                held.Add((frame, Raylib_cs.Raylib.LoadImageFromScreen()));
            }
            frame++;
        }
    }

    internal static int Save(string folder)
    {
        int saved = 0;
        foreach (var (frame, image) in held)
        {
            string path = Path.Combine(folder, frame.ToString("D4", CultureInfo.InvariantCulture) + ".png");
            if (Raylib_cs.Raylib.ExportImage(image, path)) saved++;
            else Log.Error($"Frame {frame} could not be written to '{path}'");
            Raylib_cs.Raylib.UnloadImage(image);
        }
        held.Clear();
        return saved;
    }
}
