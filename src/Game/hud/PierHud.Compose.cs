using Tarvel.Engine.UI;

namespace Tarvel;

// Texts made of several parts are put together in one reused buffer, so that rewriting them allocates nothing.
public sealed partial class PierHud
{
    char[] compose = new char[256];
    int composed;

    PierHud Begin()
    {
        composed = 0;
        return this;
    }

    PierHud Add(ReadOnlySpan<char> part)
    {
        Room(part.Length);
        part.CopyTo(compose.AsSpan(composed));
        composed += part.Length;
        return this;
    }

    PierHud Add(int value, string? format = null)
    {
        Room(12);
        value.TryFormat(compose.AsSpan(composed), out int n, format, Inv);
        composed += n;
        return this;
    }

    /// <summary>Appends in upper case (invariant culture).</summary>
    PierHud Upper(ReadOnlySpan<char> part)
    {
        Room(part.Length);
        part.ToUpperInvariant(compose.AsSpan(composed));
        composed += part.Length;
        return this;
    }

    void Room(int more)
    {
        if (composed + more <= compose.Length) return;
        Array.Resize(ref compose, Math.Max(compose.Length * 2, composed + more));
    }

    void Flush(Text t) => Write(t, compose.AsSpan(0, composed));
}
