/*
 * Gathers scene geometry as a list of build sources and turns such a list into navigation data.
 * CollectSources walks a hierarchy and fills the list from either render meshes or colliders;
 * BuildNavMeshData feeds each entry through AddSource into one NavGeometry and hands that to
 * Build, which makes the grid. The two stages share no state but the list, so a caller may add or
 * change sources in between.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Builds navigation meshes at run time from scene geometry.</summary>
public static partial class NavMeshBuilder
{
    /// <summary>
    /// Collects the geometry under <paramref name="root"/> (itself included; active objects whose layer is in
    /// <paramref name="includedLayerMask"/>) into <paramref name="results"/>, which is cleared first.
    /// </summary>
    public static void CollectSources(Transform? root, int includedLayerMask, NavMeshCollectGeometry geometry, int defaultArea,
        List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // The list is already cleared here, so a missing or destroyed root yields an empty list,
        // not the previous results.
        if (!root.IsAlive()) return;
        var all = new List<Transform>();
        root!.CollectDescendants(all);
        foreach (var t in all)
        {
            var so = t.sceneObject;
            // The layer number selects one bit of the mask: layer 3 tests bit value 8, and a mask
            // of 0 rejects every object.
            if (!so.activeInHierarchy || (includedLayerMask & (1 << so.layer)) == 0) continue;
            if (geometry == NavMeshCollectGeometry.RenderMeshes) CollectRenderMesh(so, defaultArea, results);
            else CollectColliders(so, defaultArea, results);
        }
    }

    static void CollectRenderMesh(SceneObject so, int area, List<NavMeshBuildSource> results)
    {
        var filter = so.GetComponent<MeshFilter>();
        var renderer = so.GetComponent<MeshRenderer>();
        if (filter is null || renderer is null || !renderer.enabled || !filter.sharedMesh.IsAlive()) return;
        results.Add(new NavMeshBuildSource
        {
            shape = NavMeshBuildSourceShape.Mesh,
            transform = so.transform.localToWorldMatrix,
            sourceObject = filter.sharedMesh,
            component = filter,
            area = area,
        });
    }

    static partial void CollectColliders(SceneObject so, int area, List<NavMeshBuildSource> results);

    /// <summary>
    /// Builds navigation data from <paramref name="sources"/> inside <paramref name="localBounds"/>, a box in the frame
    /// placed at <paramref name="position"/> and turned by <paramref name="rotation"/>. Null when nothing is walkable.
    /// </summary>
    public static NavMeshData? BuildNavMeshData(NavMeshBuildSettings buildSettings, List<NavMeshBuildSource> sources, Bounds localBounds,
        Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var geometry = new NavGeometry();
        foreach (var s in sources) AddSource(geometry, s);
        return Build(buildSettings, geometry, localBounds, position, rotation);
    }

    internal static NavMeshData? Build(NavMeshBuildSettings settings, NavGeometry geometry, Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        var grid = NavGridBuilder.Build(settings, geometry, localBounds, position, rotation);
        // The data keeps the grid's own settings, not the argument passed in. A null grid is
        // passed on as null, so callers must check the result.
        return grid is null ? null : new NavMeshData(grid, localBounds, position, rotation, grid.settings);
    }

    static void AddSource(NavGeometry g, NavMeshBuildSource s)
    {
        var m = s.transform;
        switch (s.shape)
        {
            case NavMeshBuildSourceShape.Box:
                g.AddBox(m, s.size, s.area);
                break;
            case NavMeshBuildSourceShape.Sphere:
                {
                    // The shape stays a sphere under uneven scale by taking the longest
                    // transformed axis. Diameter 1 with scale (1, 2, 3) gives radius 0.5 * 3 =
                    // 1.5.
                    float scale = MathF.Max(Vector3.TransformNormal(Vector3.UnitX, m).Length(),
                        MathF.Max(Vector3.TransformNormal(Vector3.UnitY, m).Length(), Vector3.TransformNormal(Vector3.UnitZ, m).Length()));
                    g.AddSphere(Vector3.Transform(Vector3.Zero, m), MathF.Abs(s.size.X) * 0.5f * scale, s.area);
                    break;
                }
            case NavMeshBuildSourceShape.Capsule:
                {
                    Vector3 axis = Vector3.TransformNormal(Vector3.UnitY, m);
                    float along = axis.Length();
                    float across = MathF.Max(Vector3.TransformNormal(Vector3.UnitX, m).Length(), Vector3.TransformNormal(Vector3.UnitZ, m).Length());
                    float r = MathF.Abs(s.size.X) * 0.5f * across;
                    // Half the total height, never less than the radius, so that half - r below
                    // cannot go negative and swap the segment's ends. A capsule shorter than its
                    // diameter becomes a sphere.
                    float half = MathF.Max(MathF.Abs(s.size.Y) * 0.5f * along, r);
                    // A y axis scaled to almost nothing has no usable direction; world up avoids
                    // dividing by zero.
                    Vector3 dir = along > 1e-9f ? axis / along : Vector3.UnitY;
                    Vector3 c = Vector3.Transform(Vector3.Zero, m);
                    // The segment joins the centres of the two caps, hence the radius is taken off
                    // each end. Size x 1 and y 2 with scale (1, 3, 1) give r 0.5 and half 3, so
                    // the ends lie 2.5 either side of the centre.
                    g.AddCapsule(c - dir * (half - r), c + dir * (half - r), r, s.area);
                    break;
                }
            case NavMeshBuildSourceShape.Mesh:
                // A source object that is null, not a Mesh or already destroyed adds no geometry.
                // Each submesh passes its own indices with the mesh's whole vertex array.
                if (s.sourceObject is Mesh mesh && mesh.IsAlive())
                    for (int i = 0; i < mesh.subMeshCount; i++)
                        g.AddTriangles(mesh.vertices, mesh.GetTriangles(i), m, solid: false, s.area);
                break;
        }
    }
}
