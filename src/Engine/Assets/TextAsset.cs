using System.Text;

namespace Tarvel.Engine;

/// <summary>A text or raw-bytes resource (.txt, .json, .csv, .xml, .yaml, .bytes).</summary>
public sealed class TextAsset : EngineObject
{
    string? decoded;
    readonly byte[]? raw;

    public TextAsset(string text)
    {
        decoded = text ?? "";
    }

    public TextAsset(byte[] bytes)
    {
        raw = bytes ?? [];
    }

    /// <summary>The content as text (UTF-8 for byte content).</summary>
    public string text => decoded ??= DecodeUtf8(raw!);

    /// <summary>The content as bytes (UTF-8 for text content).</summary>
    public byte[] bytes => raw ?? Encoding.UTF8.GetBytes(decoded!);

    public override string ToString() => text;

    static string DecodeUtf8(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }
}
