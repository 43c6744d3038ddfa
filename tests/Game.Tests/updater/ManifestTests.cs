/*
 * Checks how DockUpdate.ReadManifest turns a store manifest into the package size, hash, file name
 * and ordered list of pieces. Manifest builds the JSON text and Updater makes a component inside a
 * HeadlessHost, which each test creates first. Good input is compared field by field, bad input
 * must throw and leave the pieces and name empty. The last test closes the loop with a manifest
 * written by the test store itself.
 */
using Tarvel.Engine;
using Tarvel.Peers;

namespace Tarvel.Game.Tests.updater;

public class ManifestTests
{
    /// <summary>
    /// Ids have the shape the reader accepts: 64 lowercase hex digits. Whole stands for the package
    /// hash and differs from both chunk ids, so a mix-up would show.
    /// </summary>
    static readonly string A = new('a', 64), B = new('b', 64), Whole = new('c', 64);

    /// <summary>
    /// An empty sha means Whole. The second entry in files holds only a size, so the tests also
    /// show that the first entry alone is read.
    /// </summary>
    static string Manifest(string chunks, long size = 300, string sha = "", string chunking = "gear32-v1") =>
        $"{{\"chunking\":{{\"name\":\"{chunking}\"}},\"files\":[{{\"size\":{size},\"sha256\":\"{(sha == "" ? Whole : sha)}\",\"chunks\":[{chunks}]}},{{\"size\":1}}]}}";

    static DockUpdate Updater()
    {
        var so = new SceneObject("updater");
        var u = so.AddComponent<DockUpdate>();
        // The code is not in the manifest; ReadManifest takes it from this field to build the name
        // Raroraz-77.apk.
        u.code = 77;
        return u;
    }

    [Fact]
    public void A_good_manifest_gives_pieces_in_file_order()
    {
        using var host = new HeadlessHost();
        var u = Updater();
        // The size 50.0 is read as a double and must still end up as the whole number 50. Chunk A
        // appears twice on purpose.
        u.ReadManifest(Manifest($"[\"{A}\",100],[\"{B}\",150],[\"{A}\",50.0]"));
        Assert.Equal(300, u.apkSize);
        Assert.Equal(Whole, u.wholeSha);
        // Offsets are the running sum of the sizes: 0, then 0+100, then 100+150. A repeated id
        // keeps a piece of its own at each place.
        Assert.Equal([new(0, 100, A), new(100, 150, B), new(250, 50, A)], u.pieces);
        Assert.Equal("Raroraz-77.apk", u.apkName);
    }

    /// <summary>
    /// Sizes must lie from 1 to 4194304. The row with 4294967396 is 2^32 + 100: cut down to 32 bits
    /// it would become 100 and match the stated package size, so the range check has to run on the
    /// long value.
    /// </summary>
    [Theory]
    [InlineData("[\"A\",100],[\"B\",200]", 301, "", "gear32-v1", "pieces do not add up")]
    [InlineData("[\"A\",100]", 100, "", "fastcdc", "unknown chunking fastcdc")]
    [InlineData("[\"../../x\",100]", 100, "", "gear32-v1", "bad chunk id")]
    [InlineData("[\"UPPER\",100]", 100, "", "gear32-v1", "bad chunk id")]
    [InlineData("[\"A\",0]", 0, "", "gear32-v1", "bad chunk size 0")]
    [InlineData("[\"A\",-5]", -5, "", "gear32-v1", "bad chunk size -5")]
    [InlineData("[\"A\",4194305]", 4194305, "", "gear32-v1", "bad chunk size 4194305")]
    [InlineData("[\"A\",4294967396]", 100, "", "gear32-v1", "bad chunk size 4294967396")]
    [InlineData("[\"A\"]", 100, "", "gear32-v1", "bad chunk entry")]
    [InlineData("[\"A\",100]", 100, "abc", "gear32-v1", "bad package hash")]
    public void Bad_manifests_are_refused_before_their_values_are_used(string chunks, long size, string sha, string chunking, string message)
    {
        using var host = new HeadlessHost();
        var u = Updater();
        // Attributes take only constants, so the rows carry short marks that are swapped here for
        // full ids. Marks are matched with their quotes, and "../../x" passes through unchanged.
        string text = Manifest(chunks.Replace("\"A\"", $"\"{A}\"").Replace("\"B\"", $"\"{B}\"").Replace("\"UPPER\"", $"\"{A.ToUpperInvariant()}\""), size, sha, chunking);
        var e = Assert.ThrowsAny<Exception>(() => u.ReadManifest(text));
        Assert.Equal(message, e.Message);
        // A refusal leaves nothing half filled in: no pieces from entries read before the bad one,
        // and no package name.
        Assert.Empty(u.pieces);
        Assert.Equal("", u.apkName);
    }

    /// <summary>
    /// Covers a list at the top, an empty files list, no files at all, and chunks given as an
    /// object. Neither the exception type nor its text is pinned.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"chunking\":{\"name\":\"gear32-v1\"},\"files\":[]}")]
    [InlineData("{\"chunking\":{\"name\":\"gear32-v1\"}}")]
    [InlineData("{\"chunking\":{\"name\":\"gear32-v1\"},\"files\":[{\"size\":0,\"sha256\":\"x\",\"chunks\":{}}]}")]
    public void Missing_parts_and_wrong_types_fail(string text)
    {
        using var host = new HeadlessHost();
        Assert.ThrowsAny<Exception>(() => Updater().ReadManifest(text));
    }

    [Fact]
    public void The_stores_manifest_reads_back_its_chunks()
    {
        using var host = new HeadlessHost();
        var package = ChunkerTests.Random(3_000_000, 9);
        var chunks = StoreCutter.Cut(package);
        var u = Updater();
        u.ReadManifest(UpdateStore.ManifestJson(package.Length, StoreCutter.Id(package), chunks));
        // Compares offset, size and id in order, so the store's writer and the updater's reader
        // must agree on the whole format.
        Assert.Equal(chunks, u.pieces.Select(p => (p.Offset, p.Size, p.Hash)));
    }
}
