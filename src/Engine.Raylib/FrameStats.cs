using System.Globalization;

namespace Tarvel.Engine.Raylib;

/// <summary>Frame times and draw counts of a run: frames, mean and 95th-percentile frame time, draws and instances per frame.</summary>
public sealed class FrameStats
{
    readonly List<double> times = new();
    long drawCalls, instances;

    /// <summary>Frames measured (the first frame, which loads the scene, is left out).</summary>
    public int frames => times.Count;

    public double meanMilliseconds => times.Count == 0 ? 0 : times.Average();

    /// <summary>The frame time that 95 per cent of frames stay at or under.</summary>
    public double p95Milliseconds
    {
        get
        {
            if (times.Count == 0) return 0;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            int i = (int)Math.Ceiling(sorted.Length * 0.95) - 1;
            return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
        }
    }

    public double drawCallsPerFrame => times.Count == 0 ? 0 : (double)drawCalls / times.Count;

    public double instancesPerFrame => times.Count == 0 ? 0 : (double)instances / times.Count;

    internal void Add(double milliseconds, int draws, int drawnInstances)
    {
        times.Add(milliseconds);
        drawCalls += draws;
        instances += drawnInstances;
    }

    /// <summary>One line: "frames 300, mean 12.41 ms, p95 15.02 ms, draw calls 11.0, instances 4666.0".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, mean {1:0.00} ms, p95 {2:0.00} ms, draw calls {3:0.0}, instances {4:0.0}",
        frames, meanMilliseconds, p95Milliseconds, drawCallsPerFrame, instancesPerFrame);
}
