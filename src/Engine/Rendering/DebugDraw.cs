using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Development aids: lines and rays drawn for a while in the scene (recorded; the window backend draws them with debug drawing on).</summary>
public static class DebugDraw
{
    internal readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Until);

    static readonly List<DebugLine> lines = new();

    /// <summary>Whether the recorded lines are drawn (off by default: no cost in play).</summary>
    public static bool drawLines { get; set; }

    /// <summary>Lines recorded and not yet expired.</summary>
    internal static List<DebugLine> Lines => lines;

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f)
    {
        if (!drawLines) return;
        lines.Add(new DebugLine(start, end, color, Time.time + MathF.Max(0f, duration)));
    }

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white);

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f) =>
        DrawLine(start, start + direction, color, duration);

    public static void DrawRay(Vector3 start, Vector3 direction) => DrawRay(start, direction, Color.white);

    /// <summary>Drops lines whose time is up (after the frame drew them).</summary>
    internal static void EndFrame()
    {
        if (lines.Count == 0) return;
        float now = Time.time;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Until > now) lines[kept++] = lines[i];
        lines.RemoveRange(kept, lines.Count - kept);
    }

    internal static void Reset()
    {
        lines.Clear();
        drawLines = false;
    }
}
