namespace Tarvel.Engine;

/// <summary>Handle of navigation data added to the navigation system; the default value is not valid.</summary>
public struct NavMeshDataInstance : IEquatable<NavMeshDataInstance>
{
    internal int id;

    internal NavMeshDataInstance(int id) => this.id = id;

    /// <summary>True while the data is added.</summary>
    public readonly bool valid => id != 0 && NavMesh.IsAdded(id);

    /// <summary>Removes the data (same as <see cref="NavMesh.RemoveNavMeshData"/>).</summary>
    public readonly void Remove() => NavMesh.RemoveNavMeshData(this);

    public readonly bool Equals(NavMeshDataInstance other) => id == other.id;

    public override readonly bool Equals(object? obj) => obj is NavMeshDataInstance o && Equals(o);

    public override readonly int GetHashCode() => id;

    public static bool operator ==(NavMeshDataInstance a, NavMeshDataInstance b) => a.id == b.id;

    public static bool operator !=(NavMeshDataInstance a, NavMeshDataInstance b) => a.id != b.id;
}
