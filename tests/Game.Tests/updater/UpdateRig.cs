using Tarvel.Engine;
using Tarvel.Peers;

namespace Tarvel.Game.Tests.updater;

/// <summary>
/// A headless game with the updater, the loopback update store, an installed package in a temporary folder and the
/// desktop installer pointed at it.
/// </summary>
sealed class UpdateRig : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tarvel-update-" + Guid.NewGuid().ToString("N"));
    public readonly UpdateStore Store = new();
    public readonly DesktopInstaller Installer = new();
    public readonly HeadlessHost Host;
    public readonly List<string> Lines = new();
    readonly LogHandler listen;

    public UpdateRig(byte[]? installed = null, long installedCode = 10)
    {
        Directory.CreateDirectory(Folder);
        // Content of its own: no scenes, so loading the first scene keeps the title made here.
        Directory.CreateDirectory(Path.Combine(Folder, "content", "scenes"));
        Host = new HeadlessHost(new EngineOptions
        {
            ContentRoot = Path.Combine(Folder, "content"),
            Assemblies = [typeof(World).Assembly, typeof(DockUpdate).Assembly],
        });
        listen = (m, _, _) => { lock (Lines) Lines.Add(m); };
        Log.MessageReceived += listen;
        Installer.UpdateFolder = Path.Combine(Folder, "update");
        Installer.VersionCode = installedCode;
        Installer.FreeSpace = -1;
        if (installed is not null)
        {
            Installer.PackagePath = Path.Combine(Folder, "installed.apk");
            File.WriteAllBytes(Installer.PackagePath, installed);
        }
        DockUpdate.Platform.Bridge = Installer;
        Assets.Register("UpdateSource", new TextAsset(" " + Store.BaseUrl.TrimEnd('/') + "\n"));
    }

    public DockUpdate U => DockUpdate.I ?? throw new InvalidOperationException("no updater");

    /// <summary>Loads the first scene (the updater starts) with a title screen up.</summary>
    public UpdateRig Start(bool title = true)
    {
        if (title) new SceneObject("Title").AddComponent<ArcadeTitle>();
        Host.LoadFirstScene();
        U.chunkTimeout = 2f;
        return this;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most some seconds of real time).</summary>
    public void RunUntil(Func<bool> done, double seconds = 20, string? what = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), $"timed out waiting for {what ?? "the updater"}; state {DockUpdate.I?.State} ({DockUpdate.I?.Detail})");
    }

    public void RunUntilState(string state, double seconds = 20) => RunUntil(() => DockUpdate.I?.State == state, seconds, state);

    /// <summary>Runs until the check has ended: a final state, or the card shown.</summary>
    public void RunCheck() => RunUntil(() => DockUpdate.I is { State: "offline" or "bad" or "current" } || DockUpdate.Up, 20, "the check");

    public string Target => Path.Combine(Installer.UpdateFolder, U.apkName);

    public void Dispose()
    {
        Log.MessageReceived -= listen;
        Host.Dispose();
        Store.Dispose();
        DockUpdate.Platform.Bridge = new DesktopInstaller();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    /// <summary>An installed package and a newer one that shares most of its chunks (one region changed, one inserted).</summary>
    public static (byte[] old, byte[] next) Packages(int size = 8_000_000, int seed = 11)
    {
        var old = ChunkerTests.Random(size, seed);
        var next = (byte[])old.Clone();
        var change = ChunkerTests.Random(3_000, seed + 1);
        Array.Copy(change, 0, next, size / 4, change.Length);
        var insert = ChunkerTests.Random(700_000, seed + 2);
        next = next[..(size / 2)].Concat(insert).Concat(next[(size / 2)..]).ToArray();
        return (old, next);
    }
}
