using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A built navigation mesh. Add it with <see cref="NavMesh.AddNavMeshData"/> to make agents and queries use it.</summary>
public sealed class NavMeshData
{
    internal NavMeshData(NavGrid grid, Bounds sourceBounds, Vector3 position, Quaternion rotation, NavMeshBuildSettings settings)
    {
        Grid = grid;
        this.sourceBounds = sourceBounds;
        this.position = position;
        this.rotation = rotation;
        buildSettings = settings;
    }

    internal NavGrid Grid { get; }

    /// <summary>The box the mesh was built in, in the mesh's own frame.</summary>
    public Bounds sourceBounds { get; }

    /// <summary>Where the mesh's frame sits in the world.</summary>
    public Vector3 position { get; }

    /// <summary>How the mesh's frame is turned in the world.</summary>
    public Quaternion rotation { get; }

    /// <summary>The settings the mesh was built with.</summary>
    public NavMeshBuildSettings buildSettings { get; }
}
