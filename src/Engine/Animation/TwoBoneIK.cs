/*
 * Solves the triangle of upper bone, lower bone and distance to the target with the law of
 * cosines, then applies the changes in its two angles, plus a swing towards the target, as world
 * rotations.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Analytic two-bone limb solve: turns the upper bone and bends the middle joint so the end reaches the target
/// (as near as the limb's length allows), keeping the limb's current bend plane; a straight limb bends toward the hint.
/// </summary>
internal static class TwoBoneIK
{
    const float Eps = 1e-5f;

    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.position, b = middle.position, c = end.position;
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(c, b);
        if (lab < Eps || lcb < Eps) return;
        Vector3 at = target - a;
        // The reach is clamped just inside the limits of a triangle: two bones of length 1 and a
        // target 3 away give 1.99999, just short of straight.
        float lat = Math.Clamp(at.Length(), MathF.Abs(lab - lcb) + Eps, lab + lcb - Eps);
        if (!float.IsFinite(lat)) return;

        Vector3 ac = c - a, ab = b - a;
        if (ac.LengthSquared() < Eps * Eps) return;
        float acAb0 = Angle(ac, ab);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = at.LengthSquared() > Eps * Eps ? Angle(ac, at) : 0f;
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
        // With both bones and lat at 1 this is -1 / -2 = 0.5, a middle angle of 60 degrees.
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb), -1f, 1f));

        Vector3 axis0 = Vector3.Cross(ac, ab);
        if (axis0.LengthSquared() < 1e-10f * ac.LengthSquared() * ab.LengthSquared()) axis0 = Vector3.Cross(ac, bendHint);
        if (axis0.LengthSquared() < 1e-12f) axis0 = Vector3.Cross(ac, MathF.Abs(ac.Y) < 0.9f * ac.Length() ? Vector3.UnitY : Vector3.UnitX);
        axis0 = Vector3.Normalize(axis0);
        Vector3 axis1 = Vector3.Cross(ac, at);
        axis1 = axis1.LengthSquared() > 1e-12f ? Vector3.Normalize(axis1) : axis0;

        var r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
        var r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);
        var r2 = Quaternion.CreateFromAxisAngle(axis1, acAt0);
        var endRotation = end.rotation;
        // The turns were worked out in the starting pose, so the middle is bent before the upper
        // bone carries it along. The end's world rotation is put back last, as turning the bones
        // above changes it.
        middle.rotation = r1 * middle.rotation;
        upper.rotation = r2 * r0 * upper.rotation;
        end.rotation = endRotation;
    }

    static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        return d > 0f ? MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f)) : 0f;
    }
}
