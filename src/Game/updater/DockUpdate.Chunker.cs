using System.Security.Cryptography;
using System.Text;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockUpdate
{
    /// <summary>A cut is allowed where the rolling hash has these bits all zero.</summary>
    internal const uint CutMask = 0xFFFFF;

    /// <summary>No mask cut makes a chunk shorter than this.</summary>
    internal const int MinChunk = 262_144;

    /// <summary>A chunk is cut when it reaches this length.</summary>
    internal const int MaxChunk = 4_194_304;

    /// <summary>Bytes asked for per read of a package.</summary>
    internal const int ReadSize = 4_194_304;

    /// <summary>The gear table of the "gear32-v1" chunking.</summary>
    public static class Chunker
    {
        /// <summary>256 values, complete before the first cut and never written afterwards.</summary>
        public static readonly uint[] Gear = Make();

        /// <summary>Entry i is the first four bytes, little-endian, of SHA-256 over "tarvel-gear" and the byte i.</summary>
        public static uint[] Make()
        {
            var table = new uint[256];
            byte[] seed = Encoding.ASCII.GetBytes("tarvel-gear");
            var input = new byte[seed.Length + 1];
            seed.CopyTo(input, 0);
            Span<byte> digest = stackalloc byte[32];
            for (int i = 0; i < 256; i++)
            {
                input[^1] = (byte)i;
                SHA256.HashData(input, digest);
                table[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(digest);
            }
            return table;
        }
    }

    /// <summary>The content-defined chunks of the file at <paramref name="path"/>, in file order.</summary>
    public static List<Piece> Split(string path)
    {
        using var file = Files.OpenRead(path);
        return Split(file);
    }

    /// <summary>The content-defined chunks of a stream, read to its end in reads of up to 4 MiB (short reads are fine).</summary>
    internal static List<Piece> Split(Stream input)
    {
        uint[] gear = Chunker.Gear;
        var list = new List<Piece>();
        var buffer = new byte[ReadSize];
        using var sha = new Sha256();
        Span<byte> digest = stackalloc byte[Sha256.Size];
        uint h = 0;
        long start = 0, total = 0;
        while (true)
        {
            int n = input.Read(buffer, 0, ReadSize);
            if (n <= 0) break;
            int from = 0; // first byte of this buffer not yet hashed
            int k = 0;
            long rel = start - total; // the chunk's start as an index of this buffer (negative when it began earlier)
            while (k < n)
            {
                long eligible = rel + MinChunk - 1; // first index where a mask cut may happen
                long longest = rel + MaxChunk - 1;  // index where the chunk reaches its longest
                // h depends only on the last 32 bytes, so it needs no updates until 32 bytes before a cut may happen.
                long skipTo = Math.Max(k, eligible - 31);
                if (skipTo >= n) break;
                k = (int)skipTo;
                int last = (int)Math.Min(n - 1, longest);
                int warmEnd = (int)Math.Min(eligible, last + 1L);
                for (; k < warmEnd; k++) h = (h << 1) + gear[buffer[k]];
                int cut = -1;
                for (; k <= last; k++)
                {
                    h = (h << 1) + gear[buffer[k]];
                    if ((h & CutMask) == 0) { cut = k; break; }
                }
                if (cut < 0)
                {
                    if (last != longest) break; // the buffer ended inside the chunk
                    cut = last;
                }
                sha.Append(buffer, from, cut + 1 - from);
                sha.Finish(digest);
                long end = total + cut + 1;
                list.Add(new Piece(start, (int)(end - start), Hex(digest)));
                start = end;
                rel = cut + 1;
                from = cut + 1;
                k = cut + 1;
            }
            if (from < n) sha.Append(buffer, from, n - from);
            total += n;
        }
        if (start < total)
        {
            sha.Finish(digest);
            list.Add(new Piece(start, (int)(total - start), Hex(digest)));
        }
        return list;
    }

    /// <summary>SHA-256 over the first <paramref name="n"/> bytes of <paramref name="data"/>.</summary>
    public static byte[] Sha(byte[] data, int n) => SHA256.HashData(data.AsSpan(0, n));

    /// <summary>Every byte as two lower-case hexadecimal digits, in order.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes) => Sha256.Hex(bytes);
}
