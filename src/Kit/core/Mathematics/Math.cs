using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Mathematics;

/// <summary>The kit's mathematical and placement functions.</summary>
public static partial class Math
{
    /// <summary>Clamps the rotation angle about x of a quaternion to [min, max] degrees; the result is not renormalised.</summary>
    public static Quaternion ClampRotation(Quaternion q, float min, float max)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angle = 2f * Quat.Rad2Deg * MathF.Atan(q.X);
        angle = System.Math.Clamp(angle, min, max);
        q.X = MathF.Tan(0.5f * Quat.Deg2Rad * angle);
        return q;
    }

    /// <summary>Each angle above 180 loses 360, each below -180 gains 360 (once).</summary>
    public static Vector3 NormalizeAngle(Vector3 angles) =>
        new(NormalizeAngle(angles.X), NormalizeAngle(angles.Y), NormalizeAngle(angles.Z));

    static float NormalizeAngle(float a)
    {
        if (a > 180f) return a - 360f;
        if (a < -180f) return a + 360f;
        return a;
    }

    public static Vector3 Difference(Vector3 a, Vector3 b) => b - a;

    /// <summary>Distance in the horizontal x-z plane.</summary>
    public static float Distance2D(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Sets the active flag of every direct child.</summary>
    public static void SetActiveChildren(SceneObject sceneObject, bool value)
    {
        var t = sceneObject.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).sceneObject.SetActive(value);
    }

    /// <summary>Brings the angle within -360..360 by whole turns, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // Whole turns are taken off by remainder, so huge angles cannot spin the loop for ever.
        if (angle > 360f)
        {
            float r = angle % 360f;
            angle = r == 0f ? 360f : r;
        }
        else if (angle < -360f)
        {
            float r = angle % 360f;
            angle = r == 0f ? -360f : r;
        }
        return System.Math.Clamp(angle, min, max);
    }

    /// <summary>The arithmetic mean; an empty or missing collection gives the zero vector.</summary>
    public static Vector3 CenterOfVectors(Vector3[]? vectors) => Center(vectors, horizontal: false);

    public static Vector3 CenterOfVectors(List<Vector3>? vectors) => Center(vectors, horizontal: false);

    public static Vector3 CenterOfVectors(Transform[]? transforms) => Center(transforms, horizontal: false);

    public static Vector3 CenterOfVectors(List<Transform>? transforms) => Center(transforms, horizontal: false);

    /// <summary>The mean of x and of z, with y 0.</summary>
    public static Vector3 HorizontalCenterOfVectors(Vector3[]? vectors) => Center(vectors, horizontal: true);

    public static Vector3 HorizontalCenterOfVectors(List<Vector3>? vectors) => Center(vectors, horizontal: true);

    public static Vector3 HorizontalCenterOfVectors(Transform[]? transforms) => Center(transforms, horizontal: true);

    public static Vector3 HorizontalCenterOfVectors(List<Transform>? transforms) => Center(transforms, horizontal: true);

    static Vector3 Center(IReadOnlyList<Vector3>? vectors, bool horizontal)
    {
        if (vectors is null || vectors.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        for (int i = 0; i < vectors.Count; i++) sum += vectors[i];
        sum /= vectors.Count;
        if (horizontal) sum.Y = 0f;
        return sum;
    }

    static Vector3 Center(IReadOnlyList<Transform>? transforms, bool horizontal)
    {
        if (transforms is null || transforms.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        for (int i = 0; i < transforms.Count; i++) sum += transforms[i].position;
        sum /= transforms.Count;
        if (horizontal) sum.Y = 0f;
        return sum;
    }

    /// <summary>The vector nearest to the centre; an empty or missing collection gives the zero vector.</summary>
    public static Vector3 GetNearestVector(Vector3 center, Vector3[]? vectors) => Nearest(center, vectors);

    public static Vector3 GetNearestVector(Vector3 center, List<Vector3>? vectors) => Nearest(center, vectors);

    /// <summary>The live transform nearest to the centre, or null when there is none.</summary>
    public static Transform? GetNearestTransform(Vector3 center, Transform[]? transforms) => Nearest(center, transforms);

    public static Transform? GetNearestTransform(Vector3 center, List<Transform>? transforms) => Nearest(center, transforms);

    static Vector3 Nearest(Vector3 center, IReadOnlyList<Vector3>? vectors)
    {
        if (vectors is null || vectors.Count == 0) return Vector3.Zero;
        var best = vectors[0];
        float bestDistance = Vector3.DistanceSquared(center, best);
        for (int i = 1; i < vectors.Count; i++)
        {
            float d = Vector3.DistanceSquared(center, vectors[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = vectors[i];
            }
        }
        return best;
    }

    static Transform? Nearest(Vector3 center, IReadOnlyList<Transform>? transforms)
    {
        if (transforms is null) return null;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < transforms.Count; i++)
        {
            var t = transforms[i];
            if (!t.IsAlive()) continue;
            float d = Vector3.DistanceSquared(center, t.position);
            if (best is null || d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    /// <summary>Clamps to the chosen range; its limits are ignored.</summary>
    public static float Clamp(float value, RangedFloat range) => System.Math.Clamp(value, range.GetMin(), range.GetMax());

    /// <summary>Clamps to [range.x, range.y].</summary>
    public static float Clamp(float value, Vector2 range) => System.Math.Clamp(value, range.X, range.Y);

    public static float GetPersent(float value, float maxValue) => 100f / maxValue * value;

    /// <summary>value / maxValue × 100 in decimal arithmetic, rounded half to even; maxValue 0 fails.</summary>
    public static int GetPersent(int value, int maxValue) =>
        (int)decimal.Round((decimal)value / maxValue * 100m, MidpointRounding.ToEven);

    /// <summary>Below min gives max, above max gives min.</summary>
    public static float Loop(float value, float min, float max) => value < min ? max : value > max ? min : value;

    public static int Loop(int value, int min, int max) => value < min ? max : value > max ? min : value;

    /// <summary>value × part rounded half to even, divided by part.</summary>
    public static float AllocatePart(float value, float part) => MathF.Round(value * part, MidpointRounding.ToEven) / part;

    public static bool InRange(float value, float min, float max) => min <= value && value <= max;

    public static bool InRange(int value, int min, int max) => min <= value && value <= max;

    public static bool InRange(float value, Vector2 range) => range.X <= value && value <= range.Y;

    /// <summary>x modulo n is 0; for n 0, true exactly when x is 0.</summary>
    public static bool IsDivisble(int x, int n)
    {
        if (n == 0) return x == 0;
        if (n == -1) return true;
        return x % n == 0;
    }

    public static int GetSettedBitCount(int value) => BitOperations.PopCount(unchecked((uint)value));
}
