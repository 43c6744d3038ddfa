using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Helpers over <see cref="Plane"/> (points p with Normal·p + D = 0; the normal side is the positive side).
/// Planes made here have a unit normal, so <see cref="GetDistanceToPoint"/> is a distance in metres.
/// </summary>
public static class Planes
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> (normalised).</summary>
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        Vector3 n = Vec3.Normalized(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>The plane through three points, facing along (b − a) × (c − a).</summary>
    public static Plane FromPoints(Vector3 a, Vector3 b, Vector3 c) =>
        FromNormalAndPoint(Vector3.Cross(b - a, c - a), a);

    /// <summary>Signed distance from the plane: positive on the normal side.</summary>
    public static float GetDistanceToPoint(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>True when the point lies on the normal side.</summary>
    public static bool GetSide(this Plane plane, Vector3 point) => plane.GetDistanceToPoint(point) > 0f;

    /// <summary>True when both points lie on the same side.</summary>
    public static bool SameSide(this Plane plane, Vector3 a, Vector3 b) => plane.GetSide(a) == plane.GetSide(b);

    /// <summary>The foot of the perpendicular from <paramref name="point"/> to the plane.</summary>
    public static Vector3 ClosestPointOnPlane(this Plane plane, Vector3 point) =>
        point - plane.Normal * plane.GetDistanceToPoint(point);

    /// <summary>The same plane facing the other way.</summary>
    public static Plane Flipped(this Plane plane) => new(-plane.Normal, -plane.D);

    /// <summary>
    /// Where the ray from <paramref name="origin"/> along <paramref name="direction"/> (unit length) meets the plane:
    /// true with the distance along the ray when it meets it ahead; false when parallel (enter 0) or behind (enter negative).
    /// </summary>
    public static bool Raycast(this Plane plane, Vector3 origin, Vector3 direction, out float enter)
    {
        float along = Vector3.Dot(direction, plane.Normal);
        float dist = -plane.GetDistanceToPoint(origin);
        if (MathF.Abs(along) < 1e-12f)
        {
            enter = 0f;
            return false;
        }
        enter = dist / along;
        return enter > 0f;
    }
}
