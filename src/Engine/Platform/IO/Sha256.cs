using System.Security.Cryptography;

namespace Tarvel.Engine;

/// <summary>
/// SHA-256, one-shot or fed in pieces. An instance is one running hash: <see cref="Append"/> as many times as
/// needed, then <see cref="Finish(Span{byte})"/>, which also starts it afresh. Not thread-safe; any thread may own one.
/// </summary>
public sealed class Sha256 : IDisposable
{
    /// <summary>Bytes in a digest.</summary>
    public const int Size = 32;

    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    /// <summary>Feeds bytes into the running hash.</summary>
    public void Append(ReadOnlySpan<byte> data) => hash.AppendData(data);

    /// <summary>Feeds <paramref name="count"/> bytes of <paramref name="data"/> from <paramref name="offset"/>.</summary>
    public void Append(byte[] data, int offset, int count) => hash.AppendData(data, offset, count);

    /// <summary>Writes the digest of everything fed since the last finish into <paramref name="digest"/> (32 bytes) and starts afresh.</summary>
    public void Finish(Span<byte> digest)
    {
        if (digest.Length < Size) throw new ArgumentException("A SHA-256 digest needs 32 bytes", nameof(digest));
        hash.GetHashAndReset(digest);
    }

    /// <summary>The digest of everything fed since the last finish; starts afresh.</summary>
    public byte[] Finish() => hash.GetHashAndReset();

    /// <summary>The digest of <paramref name="data"/>.</summary>
    public static byte[] Hash(ReadOnlySpan<byte> data) => SHA256.HashData(data);

    /// <summary>Writes the digest of <paramref name="data"/> into <paramref name="digest"/> (32 bytes).</summary>
    public static void Hash(ReadOnlySpan<byte> data, Span<byte> digest) => SHA256.HashData(data, digest);

    /// <summary>Every byte as two lower-case hexadecimal digits, in order.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    public void Dispose() => hash.Dispose();
}
