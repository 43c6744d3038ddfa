using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// A path over a navigation mesh: its corner points from start to end, and whether it reaches the target.
/// Reuse one instance for repeated queries: its corner buffer grows once and is kept.
/// </summary>
public sealed class NavMeshPath
{
    Vector3[] buffer = new Vector3[16];
    int count;

    /// <summary>Whether the path reaches its target.</summary>
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corner points (allocates; use <see cref="GetCornersNonAlloc"/> on hot paths).</summary>
    public Vector3[] corners => buffer.AsSpan(0, count).ToArray();

    /// <summary>Number of corner points.</summary>
    public int cornerCount => count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results is null) return 0;
        int n = Math.Min(count, results.Length);
        Array.Copy(buffer, results, n);
        return n;
    }

    /// <summary>Drops every corner; the status becomes invalid.</summary>
    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length of the path along its corners.</summary>
    internal float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < count; i++) l += Vector3.Distance(buffer[i - 1], buffer[i]);
            return l;
        }
    }

    internal Vector3 this[int i] => buffer[i];

    internal void Reset() => count = 0;

    internal void Add(Vector3 p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (buffer.Length < other.count) buffer = new Vector3[other.buffer.Length];
        Array.Copy(other.buffer, buffer, other.count);
        count = other.count;
        status = other.status;
    }
}
