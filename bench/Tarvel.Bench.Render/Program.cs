/*
 * Picks a mode from the first argument and returns its result as the exit code. Generate builds
 * each scene under a headless host and writes its file; the other modes load scenes by name, so
 * those files must exist first. Compare times three bare passes over a recorded scene and then the
 * engine through RunEngine, which the portrait mode uses too.
 */
using System.Globalization;
using Tarvel.Bench.Render;
using Tarvel.Engine;
using Tarvel.Engine.Raylib;

// Render benchmark.
//   generate            writes the bench scenes into content/scenes
//   run [FRAMES] [DIR]  bare Raylib-cs draws of the bench scene, then the engine on the same scene; prints both and
//                       the ratio (DIR: where to save a screenshot of each)
//   portrait FILE       runs the portrait scene and saves its last frame as PNG
const int Width = 1280, Height = 720;

// Info goes to standard output without a prefix, so results stay apart from warnings and errors on
// standard error.
Log.MessageReceived += (m, s, t) =>
{
    var w = t == LogType.Info ? Console.Out : Console.Error;
    w.WriteLine(t == LogType.Info ? m : $"[{t}] {m}");
    if (t == LogType.Exception && s.Length > 0) w.WriteLine(s);
};

string mode = args.Length > 0 ? args[0] : "run";
switch (mode)
{
    case "generate":
        return Generate();
    case "run":
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        return Compare(frames, args.Length > 2 ? Path.GetFullPath(args[2]) : null);
    // Without a file name this case does not match, and the call falls through to the usage text
    // and exit code 2.
    case "portrait" when args.Length > 1:
        PortraitRig.enabled = true;
        return RunEngine(BenchScenes.PortraitBench, 60, Path.GetFullPath(args[1]), out _);
    default:
        Console.Error.WriteLine("usage: Tarvel.Bench.Render generate | run [FRAMES] [SCREENSHOT-DIR] | portrait FILE.png");
        return 2;
}

static int Generate()
{
    Write(BenchScenes.RenderBench, BenchScenes.BuildRenderBench);
    Write(BenchScenes.PortraitBench, BenchScenes.BuildPortraitBench);
    return 0;

    static void Write(string name, Func<List<SceneObject>> build)
    {
        // Each scene gets its own host, which stays alive until the method ends because building,
        // serializing and the final object count all use the World.
        using var host = new HeadlessHost();
        var roots = build();
        string text = BenchScenes.Compact(SceneFile.Write(roots));
        string path = SceneFile.PathOf(name);
        File.WriteAllText(path, text);
        Console.WriteLine($"{path}: {World.AllObjects.Count} objects, {text.Length / 1024} KiB");
    }
}

static int Compare(int frames, string? shots)
{
    if (shots is not null) Directory.CreateDirectory(shots);
    // Recorded once, before the working folder changes, and reused by all three bare passes.
    var cap = BareRenderer.Record(BenchScenes.RenderBench, Width, Height);
    // raylib saves screenshots in the working folder.
    string cwd = Environment.CurrentDirectory;
    if (shots is not null) Environment.CurrentDirectory = shots;
    double naive = BareRenderer.Run(cap, Width, Height, frames, null, false, out int bareDraws);
    // Bare also prints bareDraws, which it captures, so it must be called after its own pass and
    // before the next one overwrites the count.
    Bare("DrawMeshInstanced, every object at full detail, file order", naive, cap.instances);
    double drawMesh = BareRenderer.Run(cap.drawn, Width, Height, frames, null, false, out bareDraws);
    Bare("DrawMeshInstanced, the engine's draws: culled, sorted, its coarser meshes", drawMesh, cap.drawn.instances);
    double bare = BareRenderer.Run(cap.drawn, Width, Height, frames, shots is null ? null : "render-bench-bare.png", true, out bareDraws);
    Bare("rlgl instanced with buffers made once, the engine's draws", bare, cap.drawn.instances);
    // Restored before the engine starts; its screenshot path is absolute and does not depend on
    // the working folder.
    Environment.CurrentDirectory = cwd;

    int code = RunEngine(BenchScenes.RenderBench, frames, shots is null ? null : Path.Combine(shots, "render-bench-engine.png"), out var stats);
    if (code != 0) return code;
    double engine = stats.meanMilliseconds;
    Console.WriteLine("Engine: " + stats);
    // Against the faster bare form of the same draws.
    double best = Math.Min(bare, drawMesh);
    // If the bare passes take 2.0 and 2.5 ms and the engine 2.6, the ratio is 2.6 / 2.0 = 1.30,
    // within the limit. A best time of zero gives infinity and prints OVER. The verdict is only
    // printed and leaves the exit code at 0.
    double ratio = best > 0 ? engine / best : double.PositiveInfinity;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "Ratio engine / bare (same draws): {0:0.00} (limit 1.50) {1}; engine / bare at full detail: {2:0.00}",
        ratio, ratio <= 1.5 ? "within" : "OVER", engine / naive));
    return 0;

    void Bare(string how, double ms, int instances) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "Bare Raylib-cs ({0}): frames {1}, mean {2:0.00} ms, draw calls {3}, instances {4}", how, frames - 1, ms, bareDraws, instances));
}

static int RunEngine(string scene, int frames, string? screenshot, out FrameStats stats)
{
    var engine = new EngineOptions
    {
        Width = Width,
        Height = Height,
        Assemblies = [typeof(World).Assembly, typeof(BenchScenes).Assembly],
    };
    // VSync is off so that waiting for the display does not enter the frame times.
    var host = new RaylibHost(engine, new RaylibHostOptions
    {
        Title = "Render bench: engine",
        Frames = frames,
        ScreenshotPath = screenshot,
        VSync = false,
        Stats = true,
    });
    int code = host.Run(scene);
    // Read only after Run returns, and also set when the code is not 0; Compare checks the code
    // before using the numbers.
    stats = host.Stats;
    return code;
}
