using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>The housing of a weapon sight round its optical axis: an open ring, a foot under it and a clamp under the foot.</summary>
public static class DockOpticMount
{
    readonly record struct Row(float p, int sides, float w, float h, float t, float d, float axis);

    static Row For(DockSight style) => style switch
    {
        DockSight.OpenBead => new(0.5f, 16, 0.145f, 0.079f, 0.014f, 0.023f, 0.065f),
        DockSight.Chevron => new(1f, 24, 0.107f, 0.107f, 0.022f, 0.09f, 0.148f),
        _ => new(0.5f, 16, 0.087f, 0.061f, 0.014f, 0.018f, 0.044f),
    };

    /// <summary>The ring's outline point at <paramref name="theta"/> for exponent <paramref name="p"/>: squarish for 0.5, an ellipse for 1.</summary>
    public static Vector2 Profile(float theta, float p)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        return new Vector2(MathF.Sign(c) * MathF.Pow(MathF.Abs(c), p), MathF.Sign(s) * MathF.Pow(MathF.Abs(s), p));
    }

    /// <summary>Builds the housing for <paramref name="style"/> under <paramref name="anchor"/>; returns the pivot on the optical axis and hands the new mesh, owned by the caller, in <paramref name="frame"/>.</summary>
    public static Transform Fit(Transform anchor, DockSight style, out Mesh frame)
    {
        var r = For(style);
        var pivot = DockShape.Pivot(anchor, style + " / optical axis", new Vector3(0f, r.axis, 0f));
        int n = r.sides;
        var v = new Vector3[n * 16];
        var tris = new int[n * 24];
        int vi = 0, ti = 0;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            v[vi] = a;
            v[vi + 1] = b;
            v[vi + 2] = c;
            v[vi + 3] = d;
            tris[ti++] = vi;
            tris[ti++] = vi + 1;
            tris[ti++] = vi + 2;
            tris[ti++] = vi;
            tris[ti++] = vi + 2;
            tris[ti++] = vi + 3;
            vi += 4;
        }
        for (int k = 0; k < n; k++)
        {
            var p0 = Profile(2f * MathF.PI * (k + 0.5f) / n, r.p);
            var p1 = Profile(2f * MathF.PI * ((k + 1) % n + 0.5f) / n, r.p);
            Vector3 In(Vector2 q, float z) => new(r.w * q.X, r.h * q.Y, z);
            Vector3 Out(Vector2 q, float z) => new((r.w + r.t) * q.X, (r.h + r.t) * q.Y, z);
            Quad(Out(p0, r.d), Out(p1, r.d), In(p1, r.d), In(p0, r.d));
            Quad(In(p0, -r.d), In(p1, -r.d), Out(p1, -r.d), Out(p0, -r.d));
            Quad(Out(p0, -r.d), Out(p1, -r.d), Out(p1, r.d), Out(p0, r.d));
            Quad(In(p0, r.d), In(p1, r.d), In(p1, -r.d), In(p0, -r.d));
        }
        frame = new Mesh { name = style + " / open housing", vertices = v, triangles = tris };
        frame.RecalculateNormals();
        frame.RecalculateBounds();
        pivot.sceneObject.AddComponent<MeshFilter>().sharedMesh = frame;
        var renderer = pivot.sceneObject.AddComponent<MeshRenderer>();
        if (DockShape.Paint("Iron") is { } iron) renderer.sharedMaterial = iron;
        float below = -(r.h + r.t);
        DockShape.Box(pivot, "Sight foot", "Deep", 0f, below - 0.043f, 0f, 1.24f * r.w, 0.1f, 2f * r.d + 0.03f);
        DockShape.Box(pivot, "Clamp", "Iron", 0f, below - 0.088f, 0f, 1.68f * r.w, 0.035f, 2f * r.d + 0.045f);
        return pivot;
    }
}
