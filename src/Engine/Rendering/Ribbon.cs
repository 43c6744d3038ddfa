/*
 * Turns a polyline into a flat strip of quads in one reusable dynamic mesh. Build fills the lists
 * with two vertices per row, then Quad adds two triangles between neighbouring rows, and Copy
 * moves the lists into the arrays given to the mesh. Quad reads finished vertices and normals, so
 * all rows must come first. The buffers are kept between builds, so two builds of one instance
 * must not overlap.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Builds a ribbon mesh along points (lines and trails): widths and colours interpolated along the length.</summary>
internal sealed class Ribbon
{
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> uv = new();
    readonly List<Color32> c = new();
    readonly List<int> t = new();
    Vector3[] va = [], na = [];
    Vector2[] uva = [];
    Color32[] ca = [];
    int[] ta = [];

    public Mesh Mesh { get; } = new() { name = "Ribbon" };

    public Ribbon() => Mesh.MarkDynamic();

    /// <summary>Rebuilds the mesh in world space facing <paramref name="eye"/> (or along <paramref name="facing"/> when given).</summary>
    public void Build(ReadOnlySpan<Vector3> points, bool loop, float startWidth, float endWidth, Color startColor, Color endColor,
        Vector3 eye, Vector3? facing)
    {
        v.Clear(); n.Clear(); uv.Clear(); c.Clear(); t.Clear();
        int count = points.Length;
        // With fewer than two points the lists stay empty, and the mesh is emptied instead of
        // keeping its last shape.
        if (count >= 2)
        {
            float total = 0f;
            for (int i = 1; i < count; i++) total += Vector3.Distance(points[i - 1], points[i]);
            if (loop) total += Vector3.Distance(points[count - 1], points[0]);
            // A loop repeats point 0 as a last row so the seam can carry s = 1: 4 points give 5
            // rows, 10 vertices and 4 quads.
            int rows = loop ? count + 1 : count;
            float along = 0f;
            for (int r = 0; r < rows; r++)
            {
                int i = r % count;
                Vector3 p = points[i];
                if (r > 0) along += Vector3.Distance(points[(r - 1) % count], p);
                Vector3 prev = r > 0 ? points[(r - 1) % count] : loop ? points[count - 1] : p;
                Vector3 next = r < rows - 1 ? points[(r + 1) % count] : loop ? points[1 % count] : p;
                Vector3 tangent = next - prev;
                if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitX;
                tangent = Vector3.Normalize(tangent);
                Vector3 normal = facing ?? (eye - p);
                if (normal.LengthSquared() < 1e-12f) normal = -Vector3.UnitZ;
                normal = Vector3.Normalize(normal);
                Vector3 side = Vector3.Cross(tangent, normal);
                // The cross product vanishes when the ribbon runs straight along the view
                // direction; the fallbacks keep Normalize from dividing by zero.
                if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(tangent, Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
                side = Vector3.Normalize(side);
                // Points at 0, 1 and 4 on a line give s = 0, 0.25 and 1; widths 2 to 0 then give
                // halves of 1, 0.75 and 0.
                float s = total > 0f ? along / total : 0f;
                float half = MathF.Max(0f, startWidth + (endWidth - startWidth) * s) * 0.5f;
                Color32 col = Color.LerpUnclamped(startColor, endColor, s);
                v.Add(p - side * half); v.Add(p + side * half);
                n.Add(normal); n.Add(normal);
                uv.Add(new Vector2(s, 0f)); uv.Add(new Vector2(s, 1f));
                c.Add(col); c.Add(col);
            }
            for (int r = 0; r + 1 < rows; r++)
            {
                int a = r * 2, b = a + 1, d = a + 2, e = a + 3;
                Quad(a, b, e, d);
            }
        }
        Copy(v, ref va); Copy(n, ref na); Copy(uv, ref uva); Copy(c, ref ca); Copy(t, ref ta);
        Mesh.vertices = va;
        Mesh.normals = na;
        Mesh.uv = uva;
        Mesh.colors32 = ca;
        Mesh.SetTrianglesShared(ta);
    }

    // Two triangles facing where the vertex normals point (clockwise seen from the front).
    void Quad(int a, int b, int c2, int d)
    {
        // A zero-width start can make this cross product zero, which takes the first order.
        Vector3 f = Vector3.Cross(v[b] - v[a], v[c2] - v[a]);
        if (Vector3.Dot(f, n[a]) >= 0f) Add6(a, b, c2, a, c2, d);
        else Add6(a, c2, b, a, d, c2);
    }

    void Add6(int i0, int i1, int i2, int i3, int i4, int i5)
    {
        t.Add(i0); t.Add(i1); t.Add(i2); t.Add(i3); t.Add(i4); t.Add(i5);
    }

    static void Copy<T>(List<T> from, ref T[] to)
    {
        // The whole array goes to the mesh, so its length must equal the count; an unchanged count
        // reuses it.
        if (to.Length != from.Count) to = new T[from.Count];
        from.CopyTo(to);
    }
}
