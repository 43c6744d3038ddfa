using System.Diagnostics;
using System.Globalization;
using Tarvel;
using Tarvel.Engine;

// Chunking and hashing throughput of the updater's package scan on a generated file, beside the raw SHA-256
// throughput of the same machine on the same file in the same run (both read the file through the same buffers).
// Usage: Tarvel.Bench.Updater [size in MiB, default 256] [rounds, default 5]

int mib = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 256;
int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
string path = Path.Combine(Path.GetTempPath(), $"tarvel-bench-{Environment.ProcessId}.apk");
long size = (long)mib << 20;

try
{
    using (var f = File.Create(path))
    {
        var rng = new Random(12345);
        var block = new byte[1 << 20];
        for (int i = 0; i < mib; i++)
        {
            rng.NextBytes(block);
            f.Write(block);
        }
    }

    // Warm up both paths (JIT, page cache).
    RawSha(path);
    int chunks = DockUpdate.Split(path).Count;

    var raw = new List<double>();
    var split = new List<double>();
    for (int r = 0; r < rounds; r++)
    {
        raw.Add(Time(() => RawSha(path)));
        split.Add(Time(() => DockUpdate.Split(path)));
    }

    double Mb(double seconds) => size / seconds / 1e6;
    string Line(string what, List<double> s) =>
        $"{what,-28} median {Mb(Median(s)),8:F0} MB/s   best {Mb(s.Min()),8:F0} MB/s   worst {Mb(s.Max()),8:F0} MB/s";

    Console.WriteLine($"File: {mib} MiB of random bytes, {chunks} chunks (mean {size / (double)chunks / 1048576:F2} MiB), {rounds} rounds, {Environment.ProcessorCount} cores");
    Console.WriteLine(Line("raw SHA-256 (read + hash)", raw));
    Console.WriteLine(Line("chunk + hash (Split)", split));
    Console.WriteLine($"Split runs at {Median(raw) / Median(split) * 100:F0}% of raw SHA-256 speed");
}
finally
{
    File.Delete(path);
}

static void RawSha(string path)
{
    using var file = Files.OpenRead(path);
    using var sha = new Sha256();
    var buffer = new byte[4 << 20];
    int n;
    while ((n = file.Read(buffer, 0, buffer.Length)) > 0) sha.Append(buffer, 0, n);
    sha.Finish();
}

static double Time(Action work)
{
    var watch = Stopwatch.StartNew();
    work();
    return watch.Elapsed.TotalSeconds;
}

static double Median(List<double> values)
{
    var s = values.Order().ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}
