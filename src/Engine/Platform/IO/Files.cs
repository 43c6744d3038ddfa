namespace Tarvel.Engine;

/// <summary>
/// File helpers over the standard library with the engine's buffer size and read rules: streams carry a 1 MiB buffer,
/// and <see cref="ReadFully"/> repeats short reads. Everything else (exists, delete, folders, rename) is
/// <see cref="File"/>, <see cref="Directory"/> and <see cref="Path"/> as they are.
/// </summary>
public static class Files
{
    /// <summary>Buffer of the file streams opened here: 1,048,576 bytes.</summary>
    public const int StreamBuffer = 1 << 20;

    /// <summary>Opens a file for reading, letting others read it too.</summary>
    public static FileStream OpenRead(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, StreamBuffer);

    /// <summary>Creates a file for writing, replacing any file of that name.</summary>
    public static FileStream Create(string path) =>
        new(path, FileMode.Create, FileAccess.Write, FileShare.None, StreamBuffer);

    /// <summary>
    /// Reads until <paramref name="count"/> bytes have arrived or the stream ends, however few bytes each read
    /// returns; the number of bytes read.
    /// </summary>
    public static int ReadFully(Stream stream, byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int got = 0;
        while (got < count)
        {
            int n = stream.Read(buffer, offset + got, count - got);
            if (n <= 0) break;
            got += n;
        }
        return got;
    }

    /// <summary>Free bytes available to the user on the drive that holds <paramref name="path"/>; -1 when that cannot be told.</summary>
    public static long FreeBytes(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            // The deepest mounted drive that contains the path.
            DriveInfo? best = null;
            foreach (var d in DriveInfo.GetDrives())
            {
                string root = d.RootDirectory.FullName;
                if (!IsUnder(full, root)) continue;
                if (best is null || root.Length > best.RootDirectory.FullName.Length) best = d;
            }
            return best is { IsReady: true } ? best.AvailableFreeSpace : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return -1;
        }
    }

    static bool IsUnder(string path, string root)
    {
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!path.StartsWith(root, cmp)) return false;
        return path.Length == root.Length || root.EndsWith(Path.DirectorySeparatorChar) || path[root.Length] == Path.DirectorySeparatorChar;
    }
}
