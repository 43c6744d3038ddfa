using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// World-space input of a navigation build: solid boxes and triangle sets (solid convex hulls or open surfaces).
/// </summary>
internal sealed class NavGeometry
{
    internal struct Box
    {
        public Matrix4x4 world;
        public Vector3 size;
        public int area;
    }

    internal sealed class TriangleSet
    {
        public Vector3[] vertices = [];
        public int[] indices = [];
        /// <summary>A closed convex volume: everything between its lowest and highest point in a cell is solid.</summary>
        public bool solid;
        public int area;
    }

    internal readonly List<Box> boxes = new();
    internal readonly List<TriangleSet> sets = new();

    public int Count => boxes.Count + sets.Count;

    /// <summary>A solid box of <paramref name="size"/> centred on the origin of <paramref name="world"/>.</summary>
    public void AddBox(Matrix4x4 world, Vector3 size, int area = 0) =>
        boxes.Add(new Box { world = world, size = Vector3.Abs(size), area = area });

    /// <summary>Triangles given in the space of <paramref name="world"/>; winding is clockwise seen from the walkable side.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 world, bool solid, int area = 0)
    {
        var v = new Vector3[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(vertices[i], world);
        int n = indices.Length - indices.Length % 3;
        var t = new int[n];
        int m = 0;
        for (int i = 0; i < n; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            t[m++] = a; t[m++] = b; t[m++] = c;
        }
        if (m != n) Array.Resize(ref t, m);
        if (m > 0) sets.Add(new TriangleSet { vertices = v, indices = t, solid = solid, area = area });
    }

    /// <summary>A solid sphere, as a hull that encloses it.</summary>
    public void AddSphere(Vector3 centre, float radius, int area = 0)
    {
        if (!(radius > 0f)) return;
        AddCapsule(centre, centre, radius, area);
    }

    /// <summary>A solid capsule between the centres of its end spheres, as a hull that encloses it.</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radius, int area = 0)
    {
        if (!(radius > 0f)) return;
        const int Seg = 12, Rings = 3;
        Vector3 axis = b - a;
        float len = axis.Length();
        Vector3 up = len > 1e-6f ? axis / len : Vector3.UnitY;
        Vector3 side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 fwd = Vector3.Cross(side, up);
        // Rings from the lower pole to the upper one, scaled out so the flat facets stay outside the round surface.
        float grow = 1f / (MathF.Cos(MathF.PI / Seg) * MathF.Cos(MathF.PI / (4 * Rings)));
        float r = radius * grow;
        var rings = new List<(Vector3 centre, float radius)>();
        for (int k = 0; k <= Rings; k++)
        {
            float phi = MathF.PI / 2f * k / Rings;
            rings.Add((a - up * (r * MathF.Cos(phi)), r * MathF.Sin(phi)));
        }
        for (int k = Rings; k >= 0; k--)
        {
            float phi = MathF.PI / 2f * k / Rings;
            rings.Add((b + up * (r * MathF.Cos(phi)), r * MathF.Sin(phi)));
        }
        var pts = new List<Vector3>();
        var first = new int[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            first[i] = pts.Count;
            var (c, rr) = rings[i];
            if (rr <= 0f) { pts.Add(c); continue; }
            for (int s = 0; s < Seg; s++)
            {
                float th = 2f * MathF.PI * s / Seg;
                pts.Add(c + (side * MathF.Cos(th) + fwd * MathF.Sin(th)) * rr);
            }
        }
        var idx = new List<int>();
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            bool poleA = rings[i].radius <= 0f, poleB = rings[i + 1].radius <= 0f;
            for (int s = 0; s < Seg; s++)
            {
                int s1 = (s + 1) % Seg;
                int a0 = first[i] + (poleA ? 0 : s), a1 = first[i] + (poleA ? 0 : s1);
                int b0 = first[i + 1] + (poleB ? 0 : s), b1 = first[i + 1] + (poleB ? 0 : s1);
                if (!poleA) { idx.Add(a0); idx.Add(a1); idx.Add(b0); }
                if (!poleB) { idx.Add(a1); idx.Add(b1); idx.Add(b0); }
            }
        }
        AddTriangles(pts.ToArray(), idx.ToArray(), Matrix4x4.Identity, solid: true, area);
    }
}
