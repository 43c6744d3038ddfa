using System.Security.Cryptography;
using System.Text;

namespace Tarvel.Peers;

/// <summary>
/// The store's side of the "gear32-v1" chunking: cuts a whole package held in memory into content-defined chunks
/// named by their SHA-256, as the store's packaging tool does. Written plainly, byte by byte, so it also checks the
/// game's faster cutter.
/// </summary>
public static class StoreCutter
{
    public const uint Mask = 0xFFFFF;
    public const int MinLength = 1 << 18;
    public const int MaxLength = 1 << 22;

    /// <summary>The gear table from the seed text "tarvel-gear".</summary>
    public static readonly uint[] Gear = MakeGear();

    static uint[] MakeGear()
    {
        var table = new uint[256];
        var seed = Encoding.ASCII.GetBytes("tarvel-gear");
        var input = new byte[seed.Length + 1];
        seed.CopyTo(input, 0);
        for (int i = 0; i < 256; i++)
        {
            input[^1] = (byte)i;
            var d = SHA256.HashData(input);
            table[i] = (uint)(d[0] | d[1] << 8 | d[2] << 16 | d[3] << 24);
        }
        return table;
    }

    /// <summary>The chunks of <paramref name="data"/> in file order: (offset, size, id).</summary>
    public static List<(long offset, int size, string id)> Cut(ReadOnlySpan<byte> data)
    {
        var list = new List<(long, int, string)>();
        uint h = 0;
        int start = 0;
        for (int pos = 0; pos < data.Length; pos++)
        {
            h = (h << 1) + Gear[data[pos]];
            int len = pos + 1 - start;
            if (((h & Mask) == 0 && len >= MinLength) || len == MaxLength)
            {
                list.Add((start, len, Id(data.Slice(start, len))));
                start = pos + 1;
            }
        }
        if (start < data.Length) list.Add((start, data.Length - start, Id(data[start..])));
        return list;
    }

    /// <summary>The positions (0-based, the chunk's last byte) where the rolling hash has its 20 low bits zero.</summary>
    public static IEnumerable<int> MaskHits(byte[] data)
    {
        uint h = 0;
        for (int pos = 0; pos < data.Length; pos++)
        {
            h = (h << 1) + Gear[data[pos]];
            if ((h & Mask) == 0) yield return pos;
        }
    }

    /// <summary>A chunk's id: its SHA-256 in lower-case hexadecimal.</summary>
    public static string Id(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
}
