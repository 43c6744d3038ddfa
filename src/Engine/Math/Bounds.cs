/*
 * Keeps an axis-aligned box as a centre and a half-size, and derives its corners, overlap tests
 * and transformed box from those two vectors. Moving a corner or growing to include something goes
 * through SetMinMax, which rewrites both fields, while setting size or extents leaves the centre
 * in place. Negative half-sizes are accepted as given, so the tests presume components of zero or
 * more.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>An axis-aligned box by centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    [SerializeField] Vector3 ext;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        ext = size * 0.5f;
    }

    public Vector3 size { readonly get => ext * 2f; set => ext = value * 0.5f; }

    public Vector3 extents { readonly get => ext; set => ext = value; }

    /// <summary>
    /// Holds the opposite corner still, so centre and size both change: an axis spanning 0..4 given
    /// min 2 ends with centre 3 and half-size 1.
    /// </summary>
    public Vector3 min { readonly get => center - ext; set => SetMinMax(value, max); }

    public Vector3 max { readonly get => center + ext; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 mn, Vector3 mx)
    {
        // Must come before the centre, which is computed from the new half-size.
        ext = (mx - mn) * 0.5f;
        center = mn + ext;
    }

    /// <summary>Grows to include a point.</summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>Grows to include another box.</summary>
    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it; a negative amount
    /// shrinks the box.
    /// </summary>
    public void Expand(float amount) => ext += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - ext.X && p.X <= center.X + ext.X &&
        p.Y >= center.Y - ext.Y && p.Y <= center.Y + ext.Y &&
        p.Z >= center.Z - ext.Z && p.Z <= center.Z + ext.Z;

    /// <summary>
    /// Boxes that merely touch count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    /// <summary>The nearest point of the box to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>World-space box around this local box under a matrix.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(center, m);
        // Absolute matrix terms add up each axis's largest reach, so the result encloses the
        // rotated box: half-size (1, 1, 1) turned 45 degrees about z becomes about (1.414, 1.414,
        // 1).
        Vector3 e = new(
            MathF.Abs(m.M11) * ext.X + MathF.Abs(m.M21) * ext.Y + MathF.Abs(m.M31) * ext.Z,
            MathF.Abs(m.M12) * ext.X + MathF.Abs(m.M22) * ext.Y + MathF.Abs(m.M32) * ext.Z,
            MathF.Abs(m.M13) * ext.X + MathF.Abs(m.M23) * ext.Y + MathF.Abs(m.M33) * ext.Z);
        return new Bounds(c, e * 2f);
    }

    public readonly bool Equals(Bounds o) => center == o.center && ext == o.ext;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, ext);

    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);

    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);
}
