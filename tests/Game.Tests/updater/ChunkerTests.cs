/*
 * Checks the splitter that cuts a stream into pieces by content against StoreCutter, which works
 * out the expected cuts, gear table and ids. A cut falls where the rolling hash hits a mask, but
 * not before 262,144 bytes, and at the latest at 4,194,304. Test data comes from seeded
 * generators, so each run sees the same bytes. Shape turns pieces into offset, size and hash
 * tuples that can be compared with StoreCutter.Cut.
 */
using Tarvel.Peers;

namespace Tarvel.Game.Tests.updater;

public class ChunkerTests
{
    /// <summary>A stream that returns fewer bytes than asked for, in a repeating pattern of sizes.</summary>
    sealed class ShortReads(byte[] data, params int[] sizes) : MemoryStream(data)
    {
        /// <summary>
        /// Counts the reads and picks the next size in turn. Sizes must be above zero, because a
        /// read of 0 bytes means the end of the stream.
        /// </summary>
        int turn;

        public override int Read(byte[] buffer, int offset, int count) =>
            base.Read(buffer, offset, Math.Min(count, sizes[turn++ % sizes.Length]));
    }

    internal static byte[] Random(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>A byte value whose runs never give the rolling hash a mask hit.</summary>
    internal static byte QuietByte()
    {
        // The hash looks at a window of 32 bytes, so 64 equal bytes fill it completely and a
        // longer run of the same value brings nothing new.
        for (int v = 0; v < 256; v++)
            if (!StoreCutter.MaskHits(Enumerable.Repeat((byte)v, 64).ToArray()).Any()) return (byte)v;
        throw new InvalidOperationException("no quiet byte");
    }

    static List<(long, int, string)> Shape(IEnumerable<DockUpdate.Piece> pieces) => pieces.Select(p => (p.Offset, p.Size, p.Hash)).ToList();

    [Fact]
    public void Gear_table_is_the_stores()
    {
        Assert.Equal(StoreCutter.Gear, DockUpdate.Chunker.Gear);
        Assert.Equal(StoreCutter.Gear, DockUpdate.Chunker.Make());
    }

    [Fact]
    public void Cuts_are_the_same_whatever_the_read_sizes()
    {
        var data = Random(9_000_000, 1);
        var expected = StoreCutter.Cut(data);
        // Cuts by length alone would give three pieces for 9,000,000 bytes, so a fourth proves
        // that the data has at least one cut from a mask hit.
        Assert.True(expected.Count >= 4);
        Assert.Equal(expected, Shape(DockUpdate.Split(new MemoryStream(data))));
        // The sizes mix single bytes, odd lengths and a full 4 MiB, so piece ends fall at many
        // places inside a read. The hash state has to carry over from one read to the next.
        Assert.Equal(expected, Shape(DockUpdate.Split(new ShortReads(data, 1_000_003, 7, 4_194_304, 65_536, 1))));
        Assert.Equal(expected, Shape(DockUpdate.Split(new ShortReads(data, 262_144))));
    }

    [Fact]
    public void Empty_and_short_files()
    {
        // An empty stream gives no piece at all, not one piece of length zero.
        Assert.Empty(DockUpdate.Split(new MemoryStream()));
        // One byte under the shortest length, so no mask hit can cut it and the whole file is one
        // piece.
        var small = Random(262_143, 2);
        var one = Assert.Single(DockUpdate.Split(new MemoryStream(small)));
        Assert.Equal(new DockUpdate.Piece(0, small.Length, StoreCutter.Id(small)), one);
    }

    [Fact]
    public void Without_mask_hits_chunks_are_cut_at_the_longest_length()
    {
        var data = Enumerable.Repeat(QuietByte(), 10_485_760).ToArray();
        // The first cut falls on the last byte of the first 4 MiB read; the next chunk starts with the next read.
        var pieces = DockUpdate.Split(new MemoryStream(data));
        // 10,485,760 is twice 4,194,304 plus 2,097,152, and the rest ends with the file.
        Assert.Equal([4_194_304, 4_194_304, 2_097_152], pieces.Select(p => p.Size));
        Assert.Equal([0L, 4_194_304, 8_388_608], pieces.Select(p => p.Offset));
        Assert.Equal(StoreCutter.Id(data.AsSpan(0, 4_194_304)), pieces[0].Hash);
    }

    [Theory]
    [InlineData(262_143, false)]
    [InlineData(262_144, true)]
    public void A_mask_hit_cuts_only_from_the_shortest_length(int length, bool cuts)
    {
        // A 32-byte window that ends on a mask hit, placed so the hit is the chunk's byte number `length`.
        var noise = Random(4_000_000, 3);
        byte quiet = QuietByte();
        byte[] file = [];
        // A hit needs its 32-byte window before it, so the earliest positions are left out.
        // Several hits may have to be tried, because the window can form further hits with the
        // quiet bytes around it.
        foreach (int hit in StoreCutter.MaskHits(noise).Where(p => p >= 32))
        {
            file = Enumerable.Repeat(quiet, 600_000).ToArray();
            Array.Copy(noise, hit - 31, file, length - 32, 32);
            // Positions count from zero, so byte number `length` is at length - 1. The file is
            // used only if that is its single hit.
            if (StoreCutter.MaskHits(file).SequenceEqual([length - 1])) break;
            file = [];
        }
        Assert.NotEmpty(file);
        var sizes = DockUpdate.Split(new MemoryStream(file)).Select(p => p.Size).ToArray();
        // A hit at byte 262,144 cuts the file into 262,144 and 337,856. One byte earlier it is
        // ignored, and 600,000 is too short for a cut by length.
        Assert.Equal(cuts ? [length, 600_000 - length] : [600_000], sizes);
    }

    [Fact]
    public void An_insertion_changes_only_the_chunks_around_it()
    {
        var before = Random(12_000_000, 4);
        var insert = Random(5_000, 5);
        const int at = 5_000_000;
        var after = before[..at].Concat(insert).Concat(before[at..]).ToArray();
        var a = DockUpdate.Split(new MemoryStream(before));
        var b = DockUpdate.Split(new MemoryStream(after));
        var ids = a.Select(p => p.Hash).ToHashSet();
        var fresh = b.Where(p => !ids.Contains(p.Hash)).ToList();
        Assert.InRange(fresh.Count, 1, 2);
        // New pieces must touch the inserted range from 5,000,000 to 5,005,000.
        Assert.All(fresh, p => Assert.True(p.Offset <= at + insert.Length && p.Offset + p.Size >= at));
        Assert.Equal(a.Where(p => p.Offset + p.Size <= at).Select(p => p.Hash), b.Where(p => p.Offset + p.Size <= at).Select(p => p.Hash));
        Assert.InRange(a.Count(p => !b.Any(q => q.Hash == p.Hash)), 1, 2);
        // The same last piece shows that the cuts fall back into step after the insertion,
        // although each later offset has moved by 5,000.
        Assert.Equal(a[^1].Hash, b[^1].Hash);
    }

    [Fact]
    public void Hex_and_Sha()
    {
        // Two lower-case digits per byte, with the leading zero kept.
        Assert.Equal("00abff", DockUpdate.Hex([0, 171, 255]));
        var data = Random(100, 6);
        // The second argument limits the hash to the first 40 bytes, so a buffer may be longer
        // than the data in it.
        Assert.Equal(StoreCutter.Id(data.AsSpan(0, 40)), DockUpdate.Hex(DockUpdate.Sha(data, 40)));
    }
}
