namespace Tarvel;

public sealed partial class DockUpdate
{
    /// <summary>One chunk of a package: where it sits, how long it is, and its SHA-256 in lower-case hexadecimal (its id).</summary>
    public readonly record struct Piece(long Offset, int Size, string Hash);

    /// <summary>Reads the manifest of the newer package into <c>apkSize</c>, <c>wholeSha</c>, <c>pieces</c> and <c>apkName</c>; throws on any fault.</summary>
    internal void ReadManifest(string text)
    {
        if (Json.Parse(text) is not Dictionary<string, object?> top) throw new FormatException("the manifest is not an object");
        var chunking = (Dictionary<string, object?>)Take(top, "chunking");
        string? name = Str(chunking, "name");
        if (name != "gear32-v1") throw new FormatException("unknown chunking " + name);
        var files = (List<object?>)Take(top, "files");
        if (files.Count == 0) throw new FormatException("no files");
        var file = (Dictionary<string, object?>)(files[0] ?? throw new FormatException("no files"));
        long size = Num(file, "size");
        string? sha = Str(file, "sha256");
        if (!IsId(sha)) throw new FormatException("bad package hash");
        var list = new List<Piece>();
        long sum = 0;
        foreach (var element in (List<object?>)Take(file, "chunks"))
        {
            if (element is not List<object?> { Count: 2 } pair) throw new FormatException("bad chunk entry");
            string? id = pair[0] as string;
            if (!IsId(id)) throw new FormatException("bad chunk id");
            long length = Convert.ToInt64(pair[1] ?? throw new FormatException("bad chunk size"), System.Globalization.CultureInfo.InvariantCulture);
            if (length < 1 || length > MaxChunk) throw new FormatException("bad chunk size " + length);
            list.Add(new Piece(sum, (int)length, id!));
            sum += length;
        }
        if (sum != size) throw new FormatException("pieces do not add up");
        apkSize = size;
        wholeSha = sha!;
        pieces = list;
        apkName = "Raroraz-" + code + ".apk";
    }

    static object Take(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is not null ? v : throw new KeyNotFoundException($"no \"{key}\"");

    /// <summary>True for 64 lower-case hexadecimal digits: the form of a chunk id and of the package hash.</summary>
    internal static bool IsId(string? text)
    {
        if (text is null || text.Length != 64) return false;
        foreach (char c in text)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
