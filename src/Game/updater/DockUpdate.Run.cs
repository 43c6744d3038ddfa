using System.Collections;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockUpdate
{
    /// <summary>Most chunk requests running at once.</summary>
    internal const int Parallel = 4;

    /// <summary>Free space kept beyond the update's own needs: 32 MiB.</summary>
    internal const long SpaceMargin = 33_554_432;

    internal Dictionary<string, Piece> have = new(StringComparer.Ordinal);
    internal List<string>? missing;
    internal bool busy, cancel, installedApkReady;
    internal long built;
    readonly List<(HttpRequest request, string id)> running = new();
    WorkerTask<List<Piece>>? scan;

    /// <summary>Bytes of the chunks missing at the scan.</summary>
    public long Need { get; private set; }

    /// <summary>Bytes of the missing chunks at hand in this download run (those already stored count from its start).</summary>
    public long Got { get; private set; }

    /// <summary>The update folder's "chunks" folder.</summary>
    public string Chunks => Path.Combine(updateDir ?? "", "chunks");

    string ChunkFile(string id) => Path.Combine(Chunks, id);

    /// <summary>The second half of the check: scan the installed package, work out the missing chunks, offer, wait for the title.</summary>
    IEnumerator Scan()
    {
        Say("scanning");
        scan = TryPlatform(Platform.InstalledApk, out string? apk, out _) && !string.IsNullOrEmpty(apk)
            ? WorkerTask.Run(() => Split(apk))
            : null;
        while (scan is { isDone: false }) yield return null;

        have = new Dictionary<string, Piece>(StringComparer.Ordinal);
        if (scan is { succeeded: true })
            foreach (var p in scan.result) have[p.Hash] = p;
        scan = null;

        try { Directory.CreateDirectory(Chunks); }
        catch (Exception e) { Log.Warning("Update: no chunk folder (" + e.Message + ")"); }

        var list = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long need = 0;
        foreach (var p in pieces)
        {
            if (!seen.Add(p.Hash) || have.ContainsKey(p.Hash) || File.Exists(ChunkFile(p.Hash))) continue;
            list.Add(p.Hash);
            need += p.Size;
        }
        missing = list;
        Need = need;
        Say("offer", "version " + version + ", " + MB(Need) + " to download of " + MB(apkSize));

        while (!TitleShowing()) yield return new WaitForSecondsRealtime(0.5f);
        Card();
    }

    /// <summary>The splash is gone and a title screen is up.</summary>
    static bool TitleShowing() => !DockSplash.Up && World.FindObjectOfType<ArcadeTitle>() is not null;

    /// <summary>The player's main action: download and rebuild, or install what is already rebuilt.</summary>
    public void Accept()
    {
        if (busy || State == "current" || missing is null) return;
        StartRoutine(installedApkReady ? InstallStep() : Fetch());
    }

    /// <summary>The player's second action: pauses a running download and hides the card for this run of the game.</summary>
    public void Later()
    {
        if (busy && State == "downloading") cancel = true;
        Hide();
    }

    /// <summary>Downloads the missing chunks (4 at a time), then rebuilds and installs.</summary>
    IEnumerator Fetch()
    {
        cancel = false;
        busy = true;
        Got = 0;
        if (!TryPlatform(Platform.FreeBytes, out long free, out string why))
        {
            Fail("Could not prepare the update: " + why);
            yield break;
        }
        if (free >= 0 && free < apkSize + Need + SpaceMargin)
        {
            Fail("Not enough free space: the update needs " + MB(apkSize + Need) + " free on the phone.");
            yield break;
        }

        var queue = new Queue<string>();
        long held = 0;
        foreach (var id in missing!)
        {
            int size = SizeOf(id);
            if (HeldChunk(id, size)) held += size;
            else queue.Enqueue(id);
        }
        Got = held;
        string? error = null;
        Say("downloading");

        while (true)
        {
            Show();
            if ((queue.Count == 0 && running.Count == 0) || error is not null || cancel) break;
            while (running.Count < Parallel && queue.Count > 0)
            {
                string id = queue.Dequeue();
                var request = HttpRequest.Get(source + "chunks/" + id[..2] + "/" + id);
                request.timeout = chunkTimeout;
                request.maxBodyBytes = SizeOf(id);
                running.Add((request.Send(), id));
            }
            yield return null;
            for (int i = running.Count - 1; i >= 0; i--)
            {
                var (request, id) = running[i];
                if (!request.isDone) continue;
                running.RemoveAt(i);
                if (request.succeeded)
                {
                    byte[] data = request.bytes;
                    request.Dispose();
                    if (Hex(Sha(data, data.Length)) != id) error = "a piece arrived damaged";
                    else if (Store(id, data) is { } failure) error = failure;
                    else Got += data.Length;
                }
                else
                {
                    error = request.error;
                    request.Dispose();
                }
            }
        }
        AbortRunning();

        if (cancel)
        {
            busy = false;
            Say("offer", "paused");
            yield break;
        }
        if (error is not null)
        {
            Fail("Download failed: " + error + ". Check your connection and try again.");
            yield break;
        }

        Say("building");
        Show();
        if (!TryPlatform(Platform.InstalledApk, out string? apk, out why))
        {
            Fail("Could not prepare the update: " + why);
            yield break;
        }
        string target = Path.Combine(updateDir ?? "", apkName);
        var rebuild = WorkerTask.Run(() => Assemble(apk ?? "", target));
        while (!rebuild.isDone)
        {
            Show();
            yield return null;
        }
        Show();
        if (!rebuild.succeeded)
        {
            Fail("Could not prepare the update: " + rebuild.error);
            yield break;
        }
        installedApkReady = true;
        yield return InstallStep();
    }

    int SizeOf(string id)
    {
        foreach (var p in pieces)
            if (p.Hash == id) return p.Size;
        return 0;
    }

    /// <summary>True when the chunk folder holds the chunk with the right length; a file of the wrong length is deleted.</summary>
    bool HeldChunk(string id, int size)
    {
        try
        {
            var info = new FileInfo(ChunkFile(id));
            if (!info.Exists) return false;
            if (info.Length == size) return true;
            info.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>Writes a chunk file (through a temporary name, so a half-written file never passes for a chunk); the failure's message, or null.</summary>
    string? Store(string id, byte[] data)
    {
        string path = ChunkFile(id);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Chunks);
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e)
        {
            try { File.Delete(temp); }
            catch (Exception) { }
            return e.Message;
        }
    }

    void AbortRunning()
    {
        foreach (var (request, _) in running) request.Dispose();
        running.Clear();
    }

    /// <summary>
    /// Rebuilds the new package at <paramref name="target"/> from the installed package at <paramref name="apk"/> and
    /// the chunk folder, checking every piece and the whole; runs on a worker thread.
    /// </summary>
    internal void Assemble(string apk, string target)
    {
        Interlocked.Exchange(ref built, 0);
        string part = target + ".part";
        FileStream? installed = null;
        var buffer = new byte[MaxChunk];
        try
        {
            using var output = Files.Create(part);
            using var whole = new Sha256();
            foreach (var p in pieces)
            {
                int n;
                string? chunkPath = null;
                if (have.TryGetValue(p.Hash, out var local))
                {
                    installed ??= Files.OpenRead(apk);
                    installed.Position = local.Offset;
                    n = Files.ReadFully(installed, buffer, 0, p.Size);
                }
                else
                {
                    chunkPath = ChunkFile(p.Hash);
                    using var chunk = Files.OpenRead(chunkPath);
                    n = chunk.Length == p.Size ? Files.ReadFully(chunk, buffer, 0, p.Size) : -1;
                }
                if (n != p.Size || Hex(Sha(buffer, p.Size)) != p.Hash)
                {
                    // A damaged chunk file is dropped so that the next try downloads it again.
                    if (chunkPath is not null)
                    {
                        try { File.Delete(chunkPath); }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    }
                    throw new IOException("a piece did not match");
                }
                output.Write(buffer, 0, p.Size);
                whole.Append(buffer, 0, p.Size);
                Interlocked.Add(ref built, p.Size);
            }
            if (Hex(whole.Finish()) != wholeSha) throw new IOException("the rebuilt APK did not match");
            output.Flush(flushToDisk: true);
        }
        finally
        {
            installed?.Dispose();
        }
        if (File.Exists(target)) File.Delete(target);
        File.Move(part, target);
    }

    /// <summary>Hands the rebuilt package to the installer, or asks for the install permission first.</summary>
    IEnumerator InstallStep()
    {
        busy = true;
        if (!TryPlatform(Platform.CanInstall, out bool can, out string why))
        {
            Fail("Could not start the installer: " + why);
            yield break;
        }
        if (can)
        {
            if (!TryPlatform(() => { Platform.Install(apkName); return true; }, out _, out why))
            {
                Fail("Could not start the installer: " + why);
                yield break;
            }
            Say("installing", Path.Combine(updateDir ?? "", apkName));
            Show();
        }
        else
        {
            Say("permission");
            Show();
            if (!TryPlatform(() => { Platform.AskToInstall(); return true; }, out _, out why))
            {
                Fail("Could not open the install settings: " + why);
                yield break;
            }
        }
        busy = false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Regained();
    }

    /// <summary>The game has focus again: after the permission screen, install without a tap when allowed now.</summary>
    internal void Regained()
    {
        if (State != "permission" || busy) return;
        if (TryPlatform(Platform.CanInstall, out bool can, out _) && can) StartRoutine(InstallStep());
    }

    /// <summary>Ends a step in "failed" with <paramref name="why"/>; the card offers to try again.</summary>
    public void Fail(string why)
    {
        busy = false;
        Say("failed", why);
        Show();
    }

    protected override void OnDestroy()
    {
        AbortRunning();
        if (card is not null) Up = false;
        if (I == this) I = null;
    }
}
