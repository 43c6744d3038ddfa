/*
 * Runs the updater against a local test store and disturbs it: broken transfers, a pause, too
 * little space, damaged chunk files, a wrong package hash, a missing permission and failing
 * platform calls. Each test publishes a package as version code 20, runs the check until the
 * offer, then calls Accept and steps the rig until an expected state. Chunks already stored in the
 * Chunks folder carry progress from one Accept to the next, which is what the retry and pause
 * tests rely on. The rebuilt file is compared byte for byte with the published one.
 */
using Tarvel.Engine;
using Tarvel.Peers;

namespace Tarvel.Game.Tests.updater;

public class UpdateFaultTests
{
    /// <summary>
    /// Brings a rig to the offer, with old and new packages that share part of their content. The
    /// caller owns the rig and must dispose it; next is what the rebuilt file has to equal.
    /// </summary>
    static UpdateRig Offered(out byte[] next, int size = 8_000_000)
    {
        var (old, n) = UpdateRig.Packages(size);
        next = n;
        var rig = new UpdateRig(old);
        rig.Store.Publish(20, "2.0", next);
        rig.Start();
        rig.RunCheck();
        Assert.Equal("offer", rig.U.State);
        return rig;
    }

    /// <summary>
    /// A null error means the text comes from the network layer and may vary, so only the fixed
    /// start and end of the message are checked.
    /// </summary>
    [Theory]
    [InlineData(StoreFault.Slow, "Request timeout")]
    [InlineData(StoreFault.Truncated, null)]
    [InlineData(StoreFault.WrongHash, "a piece arrived damaged")]
    [InlineData(StoreFault.ServerError, "HTTP 500 Internal Server Error")]
    [InlineData(StoreFault.Disconnect, null)]
    public void Each_store_fault_fails_the_download_and_try_again_works(StoreFault fault, string? error)
    {
        using var rig = Offered(out var next);
        var u = rig.U;
        // Well under the 3 second delay below, so the Slow fault runs into the timeout without
        // holding the test up for long.
        u.chunkTimeout = 0.5f;
        rig.Store.SlowDelay = TimeSpan.FromSeconds(3);
        rig.Store.Fault = fault;
        u.Accept();
        rig.RunUntilState("failed");
        Assert.StartsWith("Download failed: ", u.Detail);
        Assert.EndsWith(". Check your connection and try again.", u.Detail);
        if (error is not null) Assert.Equal("Download failed: " + error + ". Check your connection and try again.", u.Detail);
        // The flag must be cleared on failure, since the retry below starts from this state with a
        // second Accept.
        Assert.False(u.busy);
        Assert.Equal("UPDATE PAUSED", u.face.Title);
        Assert.Equal(u.Detail, u.face.Body);
        Assert.Equal("TRY AGAIN", u.face.PrimaryLabel);
        Assert.True(u.face.PrimaryShown);
        // Nothing damaged was kept.
        foreach (var f in Directory.GetFiles(u.Chunks))
            Assert.Equal(Path.GetFileName(f), StoreCutter.Id(File.ReadAllBytes(f)));

        // Neither the card nor the check is started again: a failed update goes on from where it
        // is.
        rig.Store.Fault = StoreFault.None;
        u.Accept();
        rig.RunUntilState("installing");
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
    }

    [Fact]
    public void A_pause_keeps_the_stored_chunks_and_the_next_run_fetches_the_rest_to_a_full_bar()
    {
        // Two unrelated random packages, so no chunk of the new one is found locally and there is
        // plenty to download.
        var old = ChunkerTests.Random(3_000_000, 21);
        var next = ChunkerTests.Random(12_000_000, 22);
        using var rig = new UpdateRig(old);
        rig.Store.Publish(20, "2.0", next);
        rig.Start();
        rig.RunCheck();
        var u = rig.U;
        // With at most four requests at once, five or more chunks cannot all be under way when the
        // first one arrives.
        Assert.True(u.missing!.Count >= 5);
        // Keeps the download running long enough for the pause to fall in the middle of it.
        rig.Store.Latency = TimeSpan.FromMilliseconds(150);
        u.Accept();
        rig.RunUntil(() => u.Got > 0, what: "a first chunk");
        // During a download this pauses instead of just closing: the card goes at once, and the
        // state returns to offer a few steps later.
        u.Later();
        Assert.False(DockUpdate.Up);
        rig.RunUntilState("offer");
        Assert.Equal("paused", u.Detail);
        Assert.False(u.busy);
        long kept = Directory.GetFiles(u.Chunks).Sum(f => new FileInfo(f).Length);
        // Something was stored but not everything; otherwise the resume below would prove nothing.
        Assert.InRange(kept, 1, u.Need - 1);

        rig.Store.Latency = TimeSpan.Zero;
        rig.Store.ClearLog();
        // Later closed the card, so it has to be opened again before accepting.
        u.Card();
        u.Accept();
        // No step has run since Accept, so the stored files are counted right away, before the
        // first request.
        Assert.Equal(kept, u.Got);
        // Takes the byte count at the first sight of building; -1 means not seen yet. It must
        // equal Need, so the bar was full when the download ended.
        long gotAtBuild = -1;
        rig.RunUntil(() =>
        {
            if (u.State == "building" && gotAtBuild < 0) gotAtBuild = u.Got;
            return u.State == "installing";
        });
        Assert.Equal(u.Need, gotAtBuild);
        // The missing list still names the chunks from the check, including those stored before
        // the pause, so fewer requests than entries means the stored ones were skipped.
        Assert.True(rig.Store.Requests.Count < u.missing.Count);
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
    }

    [Fact]
    public void No_more_than_four_chunk_requests_run_at_once()
    {
        var next = ChunkerTests.Random(14_000_000, 31);
        // An old package of 1000 zero bytes shares nothing with the new one, so every chunk has to
        // be fetched.
        using var rig = new UpdateRig(new byte[1000]);
        rig.Store.Publish(20, "2.0", next);
        rig.Start();
        rig.RunCheck();
        var u = rig.U;
        Assert.True(u.missing!.Count >= 9, $"{u.missing.Count} chunks");
        rig.Store.Latency = TimeSpan.FromMilliseconds(100);
        u.Accept();
        rig.RunUntilState("installing");
        // Equality checks both sides: the limit is never passed, and the downloads do run in
        // parallel up to it.
        Assert.Equal(4, rig.Store.MaxInFlight);
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
    }

    /// <summary>
    /// The limit is inclusive: exactly enough space goes ahead, one byte less is refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Free_space_must_cover_package_chunks_and_a_margin(long spare, bool goes)
    {
        using var rig = Offered(out _, 2_000_000);
        var u = rig.U;
        // Needed are the finished package, the chunks still to be stored, and the margin on top.
        rig.Installer.FreeSpace = u.apkSize + u.Need + DockUpdate.SpaceMargin + spare;
        u.Accept();
        rig.RunUntil(() => u.State is "failed" or "installing");
        if (goes) Assert.Equal("installing", u.State);
        else
        {
            // The message names package plus chunks only, without the margin.
            Assert.Equal($"Not enough free space: the update needs {DockUpdate.MB(u.apkSize + u.Need)} free on the phone.", u.Detail);
            // The space check comes before the first download, so a refusal leaves no chunk
            // behind.
            Assert.Empty(Directory.GetFiles(u.Chunks));
        }
    }

    [Fact]
    public void Nothing_to_download_goes_straight_to_the_rebuild()
    {
        var old = ChunkerTests.Random(4_000_000, 41);
        var cuts = StoreCutter.Cut(old);
        // End of the second to last chunk. The last one ends only because the data does, so it is
        // dropped and the copy is joined at a real chunk border, where the cutter finds the same
        // chunks again.
        int end = (int)(cuts[^2].offset + cuts[^2].size);
        var next = old[..end].Concat(old[..end]).ToArray(); // every chunk local, each twice
        using var rig = new UpdateRig(old);
        var chunks = rig.Store.Publish(20, "2.0", next);
        rig.Start();
        rig.RunCheck();
        var u = rig.U;
        Assert.Equal(0, u.Need);
        Assert.Contains("Nothing to download", u.face.Body);
        rig.Store.ClearLog();
        u.Accept();
        rig.RunUntilState("installing");
        // Even with nothing to fetch, downloading is passed through, once and before building. The
        // log is shared, so it is read under its lock.
        lock (rig.Lines)
            Assert.Equal(["Update: downloading", "Update: building"], rig.Lines.Where(l => l is "Update: downloading" or "Update: building"));
        Assert.Empty(rig.Store.Requests);
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
        // Guards the test's own input: if the doubled data gave no repeated ids, the case would
        // not be covered.
        Assert.True(chunks.Count > chunks.Select(c => c.id).Distinct().Count());
    }

    [Fact]
    public void A_damaged_chunk_file_fails_the_rebuild_cleanly_and_is_fetched_again()
    {
        using var rig = Offered(out var next);
        var u = rig.U;
        string id = u.missing![0];
        string bad = Path.Combine(u.Chunks, id);
        // Right name and right size but wrong content. A check by name and length accepts it, so
        // the damage only shows when the rebuild hashes the piece.
        File.WriteAllBytes(bad, new byte[u.pieces.First(p => p.Hash == id).Size]);
        // An old half-built package is replaced.
        File.WriteAllText(rig.Target + ".part", "stale");
        u.Accept();
        rig.RunUntilState("failed");
        Assert.Equal("Could not prepare the update: a piece did not match", u.Detail);
        // Deleting the damaged file is what makes a retry work; if it stayed, each new attempt
        // would trust it and fail again.
        Assert.False(File.Exists(bad));
        Assert.False(File.Exists(rig.Target));

        rig.Store.ClearLog();
        u.Accept();
        rig.RunUntilState("installing");
        // After the failure the chunk counts as missing and is requested anew.
        Assert.Contains(UpdateStore.ChunkPath(id), rig.Store.Requests);
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
        Assert.False(File.Exists(rig.Target + ".part"));
    }

    [Fact]
    public void A_chunk_that_repeats_is_fetched_and_counted_once()
    {
        var fresh = ChunkerTests.Random(5_000_000, 51);
        var cuts = StoreCutter.Cut(fresh);
        // Cut at a chunk border and doubled, so the same ids come twice, but here the old package
        // holds none of them.
        int end = (int)(cuts[^2].offset + cuts[^2].size);
        var next = fresh[..end].Concat(fresh[..end]).ToArray();
        using var rig = new UpdateRig(new byte[100]);
        var chunks = rig.Store.Publish(20, "2.0", next);
        rig.Start();
        rig.RunCheck();
        var u = rig.U;
        var distinct = chunks.DistinctBy(c => c.id).ToList();
        Assert.True(distinct.Count < chunks.Count);
        // Each id is listed once, in order of first appearance, and Need adds its size once.
        Assert.Equal(distinct.Select(c => c.id), u.missing);
        Assert.Equal(distinct.Sum(c => (long)c.size), u.Need);
        rig.Store.ClearLog();
        u.Accept();
        rig.RunUntilState("installing");
        // One request per distinct id; the rebuild then uses the stored chunk at both places.
        Assert.Equal(distinct.Count, rig.Store.Requests.Count);
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
    }

    [Fact]
    public void A_rebuild_that_misses_the_package_hash_fails_and_keeps_no_target()
    {
        var (old, next) = UpdateRig.Packages(2_000_000);
        using var rig = new UpdateRig(old);
        var chunks = rig.Store.Publish(20, "2.0", next);
        // Replaces the published manifest with one whose chunks are right but whose package hash
        // is not. Each piece passes its own check, so only the final hash over the whole file can
        // catch it.
        rig.Store.Put("manifests/20.json", UpdateStore.ManifestJson(next.Length, new string('0', 64), chunks));
        rig.Start();
        rig.RunCheck();
        rig.U.Accept();
        rig.RunUntilState("failed");
        Assert.Equal("Could not prepare the update: the rebuilt APK did not match", rig.U.Detail);
        // The target name appears only for a verified package, so a failed rebuild must not leave
        // one, nor reach the installer.
        Assert.False(File.Exists(rig.Target));
        Assert.Empty(rig.Installer.Installed);
    }

    [Fact]
    public void Without_the_install_permission_the_player_is_sent_to_allow_it_and_coming_back_installs()
    {
        using var rig = Offered(out var next, 2_000_000);
        var u = rig.U;
        rig.Installer.MayInstall = false;
        u.Accept();
        rig.RunUntilState("permission");
        // Entering the permission state already asks once, without a press of the button.
        Assert.Equal(1, rig.Installer.Asked);
        Assert.Equal("OPEN SETTINGS", u.face.PrimaryLabel);
        Assert.False(u.busy);
        // In this state the main button only asks again; it does not download or rebuild.
        u.Accept();
        rig.Host.Step();
        Assert.Equal(2, rig.Installer.Asked);
        // Regained stands for the game coming back to the front. Without the permission the state
        // stays as it is and nothing more is asked.
        u.Regained();
        Assert.Equal("permission", u.State);

        // Once allowed, coming back is enough: the package is handed to the installer with no
        // further Accept.
        rig.Installer.MayInstall = true;
        u.Regained();
        rig.Host.Step();
        Assert.Equal("installing", u.State);
        Assert.Equal([rig.Target], rig.Installer.Installed);
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
    }

    /// <summary>
    /// Passes calls on to the real test installer, except for the one named by what, which throws.
    /// The names are "free", "can" and "install".
    /// </summary>
    sealed class Broken(DesktopInstaller inner, string what) : IInstaller
    {
        public string? installedApk() => inner.installedApk();
        public long versionCode() => inner.versionCode();
        public string updateDir() => inner.updateDir();
        public long freeBytes() => what == "free" ? throw new IOException("storage gone") : inner.freeBytes();
        public bool canInstall() => what == "can" ? throw new InvalidOperationException("no activity") : inner.canInstall();
        public void askToInstall() => inner.askToInstall();
        public void install(string fileName)
        {
            if (what == "install") throw new InvalidOperationException("installer crashed");
            inner.install(fileName);
        }
    }

    /// <summary>
    /// The prefix tells the stage: free space is asked before the download, the other two calls
    /// come after the rebuild.
    /// </summary>
    [Theory]
    [InlineData("free", "Could not prepare the update: storage gone")]
    [InlineData("can", "Could not start the installer: no activity")]
    [InlineData("install", "Could not start the installer: installer crashed")]
    public void A_failing_platform_call_ends_in_the_failure_step(string what, string detail)
    {
        using var rig = Offered(out _, 2_000_000);
        var u = rig.U;
        // Swapped only after the offer, so the check itself ran with the working installer.
        DockUpdate.Platform.Bridge = new Broken(rig.Installer, what);
        u.Accept();
        rig.RunUntilState("failed");
        Assert.Equal(detail, u.Detail);
        // An exception must take the same path as other failures: not busy, and both buttons
        // there, so the player can retry or leave.
        Assert.False(u.busy);
        Assert.True(u.face.PrimaryShown);
        Assert.True(u.face.SecondaryShown);

        // With the bridge working again, the same updater finishes from the failed state without a
        // new check.
        DockUpdate.Platform.Bridge = rig.Installer;
        u.Accept();
        rig.RunUntilState("installing");
    }
}
