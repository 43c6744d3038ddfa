/*
 * Generates the built-in primitive meshes in code and shares one instance per type. Get returns
 * the cached mesh or calls Make, which picks a generator and its level of detail; round shapes
 * also receive a chain of four coarser meshes, from which ForSize chooses by size on screen.
 * Sphere, Capsule and the side of Cylinder come from Revolve, which turns a profile about the y
 * axis, while the flat shapes list their vertices directly. The generators end in Build, which
 * makes the Mesh.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>The shared meshes of the built-in primitives (triangles clockwise seen from the front).</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, so those values must stay within 0 to 5
    /// unless this array grows.
    /// </summary>
    static readonly Mesh?[] cache = new Mesh?[6];

    /// <summary>The shared mesh of a primitive; the cube's is named "Cube".</summary>
    public static Mesh Get(PrimitiveType type)
    {
        int i = (int)type;
        var m = cache[i];
        // A shared mesh that someone destroyed fails this test and is built anew, so callers do
        // not receive a dead one.
        if (m.IsAlive()) return m!;
        m = Make(type, 0);
        // Round shapes carry coarser copies the renderer swaps in when they cover few pixels.
        if (type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder)
            m.lodChain = [Make(type, 1), Make(type, 2), Make(type, 3), Make(type, 4)];
        cache[i] = m;
        return m;
    }

    /// <summary>
    /// Level 0 is the finest. Cube, plane and quad ignore the level, and a type not listed falls
    /// through to the quad.
    /// </summary>
    static Mesh Make(PrimitiveType type, int lod)
    {
        var m = type switch
        {
            PrimitiveType.Cube => Cube(),
            PrimitiveType.Sphere => lod switch { 0 => Sphere(24, 16), 1 => Sphere(12, 8), 2 => Sphere(8, 6), 3 => Sphere(6, 4), _ => Sphere(4, 2) },
            PrimitiveType.Capsule => lod switch { 0 => Capsule(24, 8), 1 => Capsule(12, 4), 2 => Capsule(8, 2), 3 => Capsule(6, 1), _ => Capsule(4, 1) },
            PrimitiveType.Cylinder => lod switch { 0 => Cylinder(24), 1 => Cylinder(12), 2 => Cylinder(8), 3 => Cylinder(6), _ => Cylinder(4) },
            PrimitiveType.Plane => Plane(10),
            _ => Quad(),
        };
        m.name = type.ToString();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The mesh to draw for a primitive covering <paramref name="pixelRadius"/> pixels (other meshes unchanged).</summary>
    internal static Mesh ForSize(Mesh mesh, float pixelRadius)
    {
        var chain = mesh.lodChain;
        if (chain is null || pixelRadius >= 40f) return mesh;
        // The chain starts at level 1, since level 0 is the mesh itself. A sphere of radius 8
        // pixels fails the 12 test and passes the 5 test, so it gets chain[1], built as Sphere(8,
        // 6).
        return pixelRadius >= 12f ? chain[0] : pixelRadius >= 5f ? chain[1] : pixelRadius >= 2.5f ? chain[2] : chain[3];
    }

    /// <summary>
    /// Only forgets the meshes without destroying them; the next Get builds new ones.
    /// </summary>
    internal static void Reset() => Array.Clear(cache);

    static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            // Each face adds four vertices of its own, because a shared corner could hold just one
            // normal and the edges would shade as rounded. Indices are offset by the count so far:
            // the second face starts at 4 and adds 4, 5, 6, 4, 6, 7.
            int b = v.Count;
            Vector3 c = normal * 0.5f, r = right * 0.5f, u = up * 0.5f;
            v.Add(c - r - u); v.Add(c - r + u); v.Add(c + r + u); v.Add(c + r - u);
            for (int k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        // Each face seen from outside: right then up, so (c-r-u, c-r+u, c+r+u) runs clockwise.
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return Build(v, n, uv, t);
    }

    static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToList();
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return Build(v, n, uv, [0, 1, 2, 0, 2, 3]);
    }

    static Mesh Plane(int cells)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // Positions run from +5 down to -5 while uv runs from 0 to 1, so uv (0, 0) lies at
                // (5, 0, 5). Ten cells give 11 x 11 = 121 vertices.
                v.Add(new Vector3(5f - 10f * x / cells, 0f, 5f - 10f * z / cells));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2((float)x / cells, (float)z / cells));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners a and b lie on one row, c and d on the next; with 10 cells, x = 0 and z
                // = 1 give 11, 12, 22, 23. They are passed as a, b, d, c to go round the quad, not
                // across it.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                AddQuadUp(t, v, a, b, d, c);
            }
        return Build(v, n, uv, t);
    }

    // Adds two triangles of a quad so that they face +y (clockwise seen from above).
    static void AddQuadUp(List<int> t, List<Vector3> v, int a, int b, int c, int d)
    {
        // With this winding the cross product of the edges points to the visible side. The plane's
        // first cell has edges (-1, 0, 0) and (-1, 0, -1), giving Y = -1, so its order is
        // reversed.
        Vector3 f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (f.Y >= 0) t.AddRange([a, b, c, a, c, d]);
        else t.AddRange([a, c, b, a, d, c]);
    }

    static Mesh Sphere(int seg, int rings) => Revolve(seg, rings, k =>
    {
        // Goes from the bottom pole at k = 0 to the top pole at k = rings, which takes rings + 1
        // rows at radius 0.5.
        float phi = MathF.PI * k / rings;
        return (0.5f * MathF.Sin(phi), -0.5f * MathF.Cos(phi));
    }, rings + 1);

    static Mesh Capsule(int seg, int capRings)
    {
        // Profile from the bottom pole to the top pole: a hemisphere, the side, a hemisphere.
        var prof = new List<(float r, float y)>();
        for (int k = 0; k <= capRings; k++)
        {
            float phi = MathF.PI / 2f * k / capRings;
            prof.Add((0.5f * MathF.Sin(phi), -0.5f - 0.5f * MathF.Cos(phi)));
        }
        // The first loop ended at radius 0.5 and height -0.5; this one starts at radius 0.5 and
        // height 0.5. The strip between those two rows is the straight side, and the whole capsule
        // spans -1 to 1.
        for (int k = 0; k <= capRings; k++)
        {
            float phi = MathF.PI / 2f + MathF.PI / 2f * k / capRings;
            prof.Add((0.5f * MathF.Sin(phi), 0.5f - 0.5f * MathF.Cos(phi)));
        }
        return Revolve(seg, prof.Count - 1, k => prof[k], prof.Count);
    }

    static Mesh Cylinder(int seg)
    {
        var side = Revolve(seg, 1, k => (0.5f, k == 0 ? -1f : 1f), 2);
        var v = side.vertices.ToList(); var n = side.normals.ToList(); var uv = side.uv.ToList(); var t = side.triangles.ToList();
        // The caps get their own rim vertices with vertical normals instead of reusing the side's,
        // which keeps the rim a hard edge.
        foreach (float y in new[] { 1f, -1f })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(new Vector3(0, y, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= seg; i++)
            {
                float a = MathF.Tau * i / seg;
                v.Add(new Vector3(0.5f * MathF.Sin(a), y, 0.5f * MathF.Cos(a)));
                n.Add(new Vector3(0, y, 0));
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
            }
            for (int i = 0; i < seg; i++)
            {
                int a = centre + 1 + i, b = a + 1;
                Vector3 f = Vector3.Cross(v[a] - v[centre], v[b] - v[centre]);
                // Multiplying by y demands an upward face on the top cap and a downward one on the
                // bottom. The same ring order therefore stays as it is at y = 1 and is swapped at
                // y = -1.
                if (f.Y * y >= 0) t.AddRange([centre, a, b]);
                else t.AddRange([centre, b, a]);
            }
        }
        return Build(v, n, uv, t);
    }

    // A surface of revolution about y from a profile (radius, height) at rows 0..rows-1.
    static Mesh Revolve(int seg, int _, Func<int, (float r, float y)> profile, int rows)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int k = 0; k < rows; k++)
        {
            var (r, y) = profile(k);
            // Runs to seg inclusive, repeating the first column's position so that u can reach 1
            // at the seam; 24 segments give 25 vertices per row.
            for (int i = 0; i <= seg; i++)
            {
                float a = MathF.Tau * i / seg;
                v.Add(new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)));
                uv.Add(new Vector2((float)i / seg, (float)k / (rows - 1)));
            }
        }
        int row = seg + 1;
        Vector3 centroid = Vector3.Zero;
        foreach (var p in v) centroid += p;
        centroid /= v.Count;
        for (int k = 0; k < rows - 1; k++)
            for (int i = 0; i < seg; i++)
            {
                int a = k * row + i, b = a + 1, c = a + row, d = c + 1;
                // Orient each triangle outward from the axis.
                AddOutward(t, v, a, c, d, centroid);
                AddOutward(t, v, a, d, b, centroid);
            }
        var mesh = Build(v, n, uv, t);
        mesh.RecalculateNormals();
        return mesh;
    }

    static void AddOutward(List<int> t, List<Vector3> v, int a, int b, int c, Vector3 centroid)
    {
        Vector3 f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Drops triangles without area. At a pole a whole row falls on one point, so one of the
        // two triangles in each quad there collapses.
        if (f.LengthSquared() < 1e-14f) return;
        Vector3 mid = (v[a] + v[b] + v[c]) / 3f;
        Vector3 outward = mid - new Vector3(0, mid.Y, 0);
        // A triangle centred on the axis has no sideways direction, so the direction away from the
        // shape's centroid decides instead.
        if (outward.LengthSquared() < 1e-10f) outward = mid - centroid;
        if (Vector3.Dot(f, outward) >= 0) t.AddRange([a, b, c]);
        else t.AddRange([a, c, b]);
    }

    static Mesh Build(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        // Vertices must be assigned before triangles, because the triangles setter recalculates
        // the bounds from the vertices present at that moment.
        var m = new Mesh { vertices = v.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        // Normals are used only when there is one per vertex; Revolve passes an empty list and so
        // has them computed from the triangles.
        if (n.Count == v.Count) m.normals = n.ToArray();
        else m.RecalculateNormals();
        return m;
    }
}
