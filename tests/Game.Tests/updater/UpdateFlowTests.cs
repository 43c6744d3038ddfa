/*
 * Follows the updater from the start of a check to the installed package, on a rig that joins a
 * local store, a test installer and a stepped engine host. The check reads latest.json, compares
 * version codes, and reads the manifest only when the store is newer; it ends in offer, current,
 * bad or offline. From an offer, Accept downloads the missing chunks, rebuilds the package and
 * installs it. Further tests cover where the store address comes from and when the card may
 * appear.
 */
using Tarvel.Engine;
using Tarvel.Peers;

namespace Tarvel.Game.Tests.updater;

public class UpdateFlowTests
{
    [Fact]
    public void Rebuilds_the_new_package_from_local_and_downloaded_chunks_and_installs_it()
    {
        var (old, next) = UpdateRig.Packages();
        using var rig = new UpdateRig(old);
        // Published before Start, because the check reads the store soon after it.
        var published = rig.Store.Publish(20, "2.0", next);
        rig.Start();
        rig.RunCheck();
        var u = rig.U;
        Assert.Equal("offer", u.State);
        Assert.True(DockUpdate.Up);

        var oldIds = StoreCutter.Cut(old).Select(c => c.id).ToHashSet();
        // The expected download is worked out independently: chunks of the new package whose id
        // does not occur in the old one, kept in package order.
        var fresh = published.Where(c => !oldIds.Contains(c.id)).ToList();
        Assert.InRange(fresh.Count, 2, published.Count - 2); // half local, half downloaded
        Assert.Equal(fresh.Select(c => c.id), u.missing);
        Assert.Equal(fresh.Sum(c => (long)c.size), u.Need);
        Assert.Equal($"version 2.0, {DockUpdate.MB(u.Need)} to download of {DockUpdate.MB(next.Length)}", u.Detail);

        rig.Store.ClearLog();
        u.Accept();
        rig.RunUntilState("installing");
        Assert.Equal(next, File.ReadAllBytes(rig.Target));
        Assert.False(File.Exists(rig.Target + ".part"));
        Assert.Equal([rig.Target], rig.Installer.Installed);
        Assert.Equal(rig.Target, u.Detail);
        // Both sides are sorted because parallel requests reach the store in no fixed order.
        // Equality also shows that no chunk was asked for twice.
        Assert.Equal(fresh.Select(c => UpdateStore.ChunkPath(c.id)).Order(), rig.Store.Requests.Order());
        Assert.Equal(u.Need, u.Got);
        Assert.False(u.busy);
        // Read as one atomic 64-bit value, which a plain read of a long does not promise on 32-bit
        // platforms.
        Assert.Equal(next.Length, Interlocked.Read(ref u.built));
        lock (rig.Lines)
        {
            Assert.Contains("Update: scanning", rig.Lines);
            Assert.Contains("Update: downloading", rig.Lines);
            Assert.Contains("Update: building", rig.Lines);
            Assert.Contains("Update: installing (" + rig.Target + ")", rig.Lines);
        }

        // Rebuilt once: the main action now only installs again.
        rig.Store.ClearLog();
        u.Accept();
        rig.Host.Step();
        // The second install comes from the finished file, with no request and no rebuild.
        Assert.Equal(2, rig.Installer.Installed.Count);
        Assert.Empty(rig.Store.Requests);
    }

    /// <summary>
    /// The store has code 10. Only a lower installed code leads to an offer; an equal or higher one
    /// is current, so a newer build is never taken back.
    /// </summary>
    [Theory]
    [InlineData(9, "offer")]
    [InlineData(10, "current")]
    [InlineData(11, "current")]
    public void The_installed_version_code_decides(long installedCode, string state)
    {
        var (old, next) = UpdateRig.Packages(1_000_000);
        using var rig = new UpdateRig(old, installedCode);
        rig.Store.Publish(10, "1.0", next);
        // Left-overs for the clean-up: a chunks folder with a subfolder, so deletion must be
        // recursive, an old package, and a folder that is not the updater's own.
        Directory.CreateDirectory(Path.Combine(rig.Installer.UpdateFolder, "chunks", "sub"));
        File.WriteAllText(Path.Combine(rig.Installer.UpdateFolder, "Raroraz-9.apk"), "left over");
        Directory.CreateDirectory(Path.Combine(rig.Installer.UpdateFolder, "other"));
        rig.Start();
        rig.RunCheck();
        Assert.Equal(state, rig.U.State);
        if (state == "current")
        {
            Assert.Equal($"version code {installedCode}, store 10", rig.U.Detail);
            // When up to date, loose files and the chunks folder are removed, but a folder with
            // another name stays.
            Assert.Empty(Directory.GetFiles(rig.Installer.UpdateFolder));
            Assert.False(Directory.Exists(Path.Combine(rig.Installer.UpdateFolder, "chunks")));
            Assert.True(Directory.Exists(Path.Combine(rig.Installer.UpdateFolder, "other")));
            // The code in latest.json settles it, so the manifest is not fetched.
            Assert.DoesNotContain(rig.Store.Requests, r => r.StartsWith("manifests/"));
        }
    }

    [Fact]
    public void Without_an_installed_package_the_updater_stays_quiet()
    {
        using var rig = new UpdateRig(installed: null);
        // The store offers a far newer version, so staying quiet can only come from the missing
        // package.
        rig.Store.Publish(99, "9.9", new byte[1000]);
        rig.Start();
        rig.RunCheck();
        Assert.Equal("current", rig.U.State);
        Assert.Equal("no installed package", rig.U.Detail);
        // Waits on after the check, so a late request or card would still be caught.
        rig.Host.StepSeconds(3);
        Assert.Empty(rig.Store.Requests);
        Assert.False(DockUpdate.Up);
    }

    /// <summary>
    /// A file that arrives but makes no sense ends as bad; one that cannot be fetched ends as
    /// offline. The detail starts with the step that failed, and reader errors are passed on behind
    /// it. A null text removes the file.
    /// </summary>
    [Theory]
    [InlineData("latest.json", "[1,2]", "bad", "latest.json: not an object")]
    [InlineData("latest.json", "{\"packing\":\"zip\",\"code\":50}", "bad", "the store is not an Android store")]
    [InlineData("latest.json", "{\"packing\":\"raw\"}", "bad", "the store is not an Android store")]
    [InlineData("latest.json", "{\"packing\":\"raw\",\"code\":50", "bad", "latest.json: , or } expected")]
    [InlineData("manifests/20.json", "{\"chunking\":{\"name\":\"other\"}}", "bad", "manifest: unknown chunking other")]
    [InlineData("manifests/20.json", null, "offline", "manifest: HTTP 404 Not Found")]
    [InlineData("latest.json", null, "offline", "update check: HTTP 404 Not Found")]
    public void A_bad_or_missing_store_file_ends_the_check(string path, string? text, string state, string detail)
    {
        var (old, next) = UpdateRig.Packages(1_000_000);
        using var rig = new UpdateRig(old);
        // A complete, valid store is published first, so the one file changed below is the only
        // cause of the result.
        rig.Store.Publish(20, "2.0", next);
        if (text is null) rig.Store.Remove(path);
        else rig.Store.Put(path, text);
        rig.Start();
        rig.RunCheck();
        Assert.Equal(state, rig.U.State);
        Assert.Equal(detail, rig.U.Detail);
        Assert.False(DockUpdate.Up);
    }

    [Fact]
    public void A_manifest_whose_pieces_miss_a_byte_is_bad()
    {
        var (old, next) = UpdateRig.Packages(1_000_000);
        using var rig = new UpdateRig(old);
        var chunks = rig.Store.Publish(20, "2.0", next);
        // The stated size is one byte more than the chunks add up to, while the hash and the chunk
        // list are right.
        rig.Store.Put("manifests/20.json", UpdateStore.ManifestJson(next.Length + 1, StoreCutter.Id(next), chunks));
        rig.Start();
        rig.RunCheck();
        Assert.Equal("bad", rig.U.State);
        Assert.Equal("manifest: pieces do not add up", rig.U.Detail);
    }

    [Fact]
    public void A_plain_http_source_beyond_this_machine_is_refused()
    {
        using var rig = new UpdateRig(new byte[10]);
        // Replaces the address set by the rig, and so must come before Start.
        Assets.Register("UpdateSource", new TextAsset("http://updates.example.org/store"));
        rig.Start();
        rig.RunCheck();
        Assert.Equal("bad", rig.U.State);
        Assert.Equal("the update source is not https", rig.U.Detail);
    }

    [Fact]
    public void The_source_comes_from_the_text_asset_or_the_default_store()
    {
        using var host = new HeadlessHost();
        // Without the asset, the address is built from the default host.
        Assert.Equal("https://" + DockUpdate.DefaultHost + "/tarvel-play/patch/android/", DockUpdate.Source());
        // Surrounding spaces and line ends are trimmed and a closing slash is added, so relative
        // paths can be appended directly.
        Assets.Register("UpdateSource", new TextAsset("  https://cdn.example.org/p \r\n"));
        Assert.Equal("https://cdn.example.org/p/", DockUpdate.Source());
        // A slash that is already there is not doubled.
        Assets.Register("UpdateSource", new TextAsset("https://cdn.example.org/p/"));
        Assert.Equal("https://cdn.example.org/p/", DockUpdate.Source());
        // Text without a scheme is not accepted as an address, and the default store is used
        // instead.
        Assets.Register("UpdateSource", new TextAsset("cdn.example.org"));
        Assert.StartsWith("https://" + DockUpdate.DefaultHost, DockUpdate.Source());
    }

    [Fact]
    public void The_offer_waits_for_the_title_screen_and_the_splash()
    {
        var (old, next) = UpdateRig.Packages(1_000_000);
        using var rig = new UpdateRig(old);
        rig.Store.Publish(20, "2.0", next);
        var splash = new SceneObject("Splash").AddComponent<DockSplash>();
        // Starts without a title screen; it is added by hand further down, so each condition can
        // be met on its own.
        rig.Start(title: false);
        rig.RunUntilState("offer");
        // The offer is ready, but for two seconds no card may open without a title screen.
        rig.Host.StepSeconds(2);
        Assert.False(DockUpdate.Up);
        new SceneObject("Title").AddComponent<ArcadeTitle>();
        // The title is there now, yet the splash still holds the card back.
        rig.Host.StepSeconds(2);
        Assert.False(DockUpdate.Up);
        EngineObject.Destroy(splash.sceneObject);
        // With both conditions met, the waiting updater must notice by itself and open the card
        // within 0.6 seconds.
        rig.Host.StepSeconds(0.6f);
        Assert.True(DockUpdate.Up);
    }
}
