using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvel.Engine;

/// <summary>
/// A collider made of a mesh's triangles (hit from the side their winding faces), or of the mesh's convex hull
/// when <see cref="convex"/> is set. A collider on a moving (non-kinematic) rigid body always uses the hull.
/// Edits to the mesh are seen when <see cref="sharedMesh"/> is assigned again.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    bool hull;

    public Mesh? sharedMesh
    {
        get => mesh;
        set { mesh = value; Changed(); }
    }

    public bool convex
    {
        get => hull;
        set { hull = value; Changed(); }
    }

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, bool tag) => null;

    internal override float Volume(Vector3 scale)
    {
        if (!mesh.IsAlive()) return 0f;
        var s = mesh!.bounds.size * scale;
        return MathF.Max(MathF.Abs(s.X * s.Y * s.Z), 1e-6f);
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (MeshCollider)source;
        mesh = s.mesh is not null && map.TryGetValue(s.mesh, out var m) ? (Mesh)m : s.mesh;
        hull = s.hull;
    }
}
