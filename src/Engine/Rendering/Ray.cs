using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalize(direction);
    }

    public Vector3 origin;

    /// <summary>The unit direction (set values are normalised).</summary>
    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Normalize(value);
    }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitZ;

    public override readonly string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {dir}");
}
