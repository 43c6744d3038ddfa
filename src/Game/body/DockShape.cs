using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// Builds objects from the engine's primitives: pivots, painted parts, boxes, orbs, rods and signs, each parented
/// under its parent with local placement. Owns the cache of finish materials ("VidOvuz/" + finish).
/// </summary>
public static class DockShape
{
    /// <summary>Finish materials by name; a destroyed or missing entry is loaded again on the next request.</summary>
    public static readonly Dictionary<string, Material?> colors = new(StringComparer.Ordinal);

    /// <summary>An empty object at a local point.</summary>
    public static Transform Pivot(Transform? parent, string name, Vector3 point)
    {
        var t = new SceneObject(name).transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = point;
        return t;
    }

    /// <summary>A primitive painted with a finish; its collider is kept only when <paramref name="solid"/>.</summary>
    public static Transform Part(Transform? parent, string name, PrimitiveType shape, string finish, Vector3 p, Vector3 size, bool solid, Vector3 angles)
    {
        var so = Primitives.Create(shape, name);
        var t = so.transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = p;
        t.localScale = size;
        t.localEulerAngles = angles;
        var paint = Paint(finish);
        // A missing finish keeps the primitive's default look.
        if (paint is not null) so.GetComponent<MeshRenderer>()!.sharedMaterial = paint;
        if (solid) return t;
        var collider = so.GetComponent<Collider>();
        if (collider is not null)
        {
            collider.enabled = false;
            EngineObject.Destroy(collider);
        }
        return t;
    }

    public static Transform Box(Transform? p, string n, string m, float x, float y, float z, float w, float h, float d, bool solid, Vector3 rot) =>
        Part(p, n, PrimitiveType.Cube, m, new Vector3(x, y, z), new Vector3(w, h, d), solid, rot);

    public static Transform Box(Transform? p, string n, string m, float x, float y, float z, float w, float h, float d) =>
        Box(p, n, m, x, y, z, w, h, d, false, Vector3.Zero);

    public static Transform Orb(Transform? p, string n, string m, Vector3 at, Vector3 size) =>
        Part(p, n, PrimitiveType.Sphere, m, at, size, false, Vector3.Zero);

    /// <summary>A cylinder whose ends lie on the local points <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static Transform Rod(Transform? p, string n, string m, Vector3 a, Vector3 b, float radius, bool solid = false)
    {
        float len = Vector3.Distance(a, b);
        var t = Part(p, n, PrimitiveType.Cylinder, m, (a + b) * 0.5f, new Vector3(2f * radius, len / 2f, 2f * radius), solid, Vector3.Zero);
        if (len > 0.00001f) t.localRotation = Quat.FromToRotation(Vector3.UnitY, (b - a) / len);
        return t;
    }

    public static Transform Sign(Transform? p, string n, string m, Vector3 at, float width, float height, float yaw) =>
        Part(p, n, PrimitiveType.Quad, m, at, new Vector3(width, height, 1f), false, new Vector3(0f, yaw, 0f));

    /// <summary>The shared material of a finish, or null when the resource is missing.</summary>
    public static Material? Paint(string name)
    {
        if (colors.TryGetValue(name, out var m) && m.IsAlive()) return m;
        m = Assets.Load<Material>("VidOvuz/" + name);
        colors[name] = m;
        return m;
    }
}
