using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>The chamfered box that replaces the engine's plain cube on body parts: edges and corners cut back to 0.4.</summary>
public static class MachinedEdges
{
    public static Mesh? shared;

    static readonly List<MeshFilter> filters = new();

    static readonly Vector2[] corners = [new(0.02f, 0.02f), new(0.98f, 0.02f), new(0.98f, 0.98f), new(0.02f, 0.98f)];

    /// <summary>Every mesh filter under <paramref name="root"/> (inactive ones too) showing the engine's "Cube" takes the chamfer mesh.</summary>
    public static void Apply(Transform root)
    {
        if (!shared.IsAlive()) shared = Make();
        root.sceneObject.GetComponentsInChildren(true, filters);
        foreach (var f in filters)
        {
            var m = f.sharedMesh;
            if (m.IsAlive() && m!.name == "Cube") f.sharedMesh = shared;
        }
        filters.Clear();
    }

    /// <summary>A new chamfer mesh "Pressed chamfer": 6 faces, 12 bevels and 8 corners.</summary>
    public static Mesh Make()
    {
        var v = new List<Vector3>(96);
        var n = new List<Vector3>(96);
        var uv = new List<Vector2>(96);
        var t = new List<int>(132);
        Vector3[] e = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int i = 0; i < 3; i++)
            for (int s = -1; s <= 1; s += 2)
            {
                Vector3 c = s * e[i], nx = 0.4f * e[(i + 1) % 3], r = 0.4f * e[(i + 2) % 3];
                Face(v, n, uv, t, c, [0.5f * c - nx - r, 0.5f * c + nx - r, 0.5f * c + nx + r, 0.5f * c - nx + r]);
            }
        for (int i = 0; i < 3; i++)
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    Vector3 c = s1 * e[i], ed = s2 * e[(i + 1) % 3], h = 0.4f * e[(i + 2) % 3];
                    Vector3 tp = 0.5f * c + 0.4f * ed, vp = 0.4f * c + 0.5f * ed;
                    Face(v, n, uv, t, c + ed, [tp - h, vp - h, vp + h, tp + h]);
                }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    Face(v, n, uv, t, new Vector3(sx, sy, sz),
                        [new(0.5f * sx, 0.4f * sy, 0.4f * sz), new(0.4f * sx, 0.5f * sy, 0.4f * sz), new(0.4f * sx, 0.4f * sy, 0.5f * sz)]);
        var mesh = new Mesh { name = "Pressed chamfer", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Adds one flat face with its own vertices, wound so that its front faces <paramref name="normal"/>.</summary>
    static void Face(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 normal, Vector3[] p)
    {
        if (Vector3.Dot(normal, Vector3.Cross(p[1] - p[0], p[2] - p[0])) < 0f) Array.Reverse(p);
        float len = normal.Length();
        Vector3 unit = len > 0.00001f ? normal / len : Vector3.Zero;
        int first = v.Count;
        for (int k = 0; k < p.Length; k++)
        {
            v.Add(p[k]);
            n.Add(unit);
            uv.Add(corners[k]);
        }
        for (int k = 0; k + 2 < p.Length; k++) t.AddRange([first, first + k + 1, first + k + 2]);
    }
}
