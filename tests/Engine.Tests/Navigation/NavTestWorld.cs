using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

/// <summary>Synthetic arenas for navigation tests: solid boxes on a floor, the match's agent settings.</summary>
internal static class NavTestWorld
{
    internal static NavMeshBuildSettings Settings
    {
        get
        {
            var s = NavMesh.GetSettingsByIndex(0);
            s.agentRadius = 0.34f;
            s.agentHeight = 1.83f;
            s.agentClimb = 0.3f;
            return s;
        }
    }

    internal static NavMeshBuildSource Box(Vector3 centre, Vector3 size, Quaternion? rotation = null) => new()
    {
        shape = NavMeshBuildSourceShape.Box,
        transform = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre),
        size = size,
    };

    /// <summary>A box standing on the floor (y = 0) with its top at <paramref name="top"/>.</summary>
    internal static NavMeshBuildSource Block(float minX, float maxX, float minZ, float maxZ, float top) =>
        Box(new Vector3((minX + maxX) / 2, top / 2 - 0.25f, (minZ + maxZ) / 2), new Vector3(maxX - minX, top + 0.5f, maxZ - minZ));

    /// <summary>A floor slab with its top at y = 0, <paramref name="sizeX"/> by <paramref name="sizeZ"/>, centred on the origin.</summary>
    internal static NavMeshBuildSource Floor(float sizeX, float sizeZ) => Box(new Vector3(0, -0.5f, 0), new Vector3(sizeX, 1, sizeZ));

    internal static NavMeshData? Build(Vector3 boxSize, params NavMeshBuildSource[] sources) =>
        NavMeshBuilder.BuildNavMeshData(Settings, sources.ToList(), new Bounds(new Vector3(0, 3, 0), boxSize), Vector3.Zero, Quaternion.Identity);

    internal static NavMeshDataInstance Add(Vector3 boxSize, params NavMeshBuildSource[] sources)
    {
        var data = Build(boxSize, sources);
        Assert.NotNull(data);
        return NavMesh.AddNavMeshData(data);
    }

    internal static float PathLength(Vector3[] c)
    {
        float l = 0;
        for (int i = 1; i < c.Length; i++) l += Vector3.Distance(c[i - 1], c[i]);
        return l;
    }

    /// <summary>Smallest horizontal distance from the path to the rectangle (0 when it enters it).</summary>
    internal static float Clearance(Vector3[] c, float minX, float maxX, float minZ, float maxZ)
    {
        float best = float.MaxValue;
        for (int i = 1; i < c.Length; i++)
            for (int k = 0; k <= 100; k++)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], k / 100f);
                float dx = MathF.Max(0, MathF.Max(minX - p.X, p.X - maxX));
                float dz = MathF.Max(0, MathF.Max(minZ - p.Z, p.Z - maxZ));
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
            }
        return best;
    }
}
