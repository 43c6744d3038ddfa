using System.Diagnostics;
using System.Globalization;
using Tarvel;
using Tarvel.Engine;

// Headless frame cost of an offline match: the arena deployed through the runner picker, its bots fighting, the
// player standing. Per-frame time (mean, 95th percentile, worst) and bytes allocated per frame after a warm-up.
// Usage: Tarvel.Bench.Offline [scene, default "Korvale - Intramuros"] [frames, default 4000] [warm-up frames, default 2400: past the first buy time, first deaths and first round change]

string scene = args.Length > 0 ? args[0] : PierMatch.Intramuros;
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4000;
int warm = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2400;

using var host = new HeadlessHost();
PierMatch.returningToCrew = true;
host.LoadFirstScene(scene);
host.Step();
host.SetKey(KeyCode.Return, true);
host.StepUntil(() => PierMatch.I?.player is not null, 10);
host.SetKey(KeyCode.Return, false);
var match = PierMatch.I ?? throw new InvalidOperationException("the picker did not deploy");
if (match.Shopping) match.armory!.Close();
int bots = match.fighters.Count(f => !f.human);
Console.WriteLine($"{scene}: {bots} bots, {frames} frames after {warm} warm-up frames at {host.FrameTime * 1000f:F2} ms steps");

host.Step(warm);
var ticks = new long[frames];
long before = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
for (int i = 0; i < frames; i++)
{
    long t = Stopwatch.GetTimestamp();
    host.Step();
    ticks[i] = Stopwatch.GetTimestamp() - t;
    if (Environment.GetEnvironmentVariable("SPIKES") is not null && ticks[i] * 1000.0 / Stopwatch.Frequency > 8.0)
        Console.WriteLine($"spike {ticks[i] * 1000.0 / Stopwatch.Frequency:F1} ms at frame {i} t {Time.time:F2} stage {match.stage} round {match.round} deaths {match.fighters.Sum(f => f.deaths)} gc {GC.CollectionCount(0)}");
    if (match.finished) match.Restart();
}
long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
int gcs = GC.CollectionCount(0) - collections;
Array.Sort(ticks);
double ms = 1000.0 / Stopwatch.Frequency;
double mean = ticks.Average() * ms;
double p95 = ticks[(int)(frames * 0.95)] * ms;
double worst = ticks[^1] * ms;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frame mean {mean:F3} ms   p95 {p95:F3} ms   worst {worst:F3} ms   {bytes / (double)frames:F0} bytes/frame   {gcs} gen-0 collections"));
Console.WriteLine($"simulated {Time.time:F1} s, round {match.round}, score {match.score[0]}:{match.score[1]}, deaths {match.fighters.Sum(f => f.deaths)}");
return 0;
