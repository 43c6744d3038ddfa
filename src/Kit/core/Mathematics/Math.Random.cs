using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Mathematics;

public static partial class Math
{
    /// <summary>A uniform point of the horizontal disc of <paramref name="radius"/> around the centre.</summary>
    public static Vector3 RandomPositionInCircle(Vector3 center, float radius)
    {
        var u = Rng.insideUnitCircle;
        return center + new Vector3(u.X * radius, 0f, u.Y * radius);
    }

    /// <summary>A uniform point of the horizontal rectangle: x within ±weight/2, z within ±length/2 of the centre.</summary>
    public static Vector3 RandomPositionInRectangle(Vector3 center, float length, float weight) => new(
        Rng.Range(center.X - weight * 0.5f, center.X + weight * 0.5f),
        center.Y,
        Rng.Range(center.Z - length * 0.5f, center.Z + length * 0.5f));

    /// <summary>
    /// A uniform draw from [min, max] that differs from <paramref name="value"/> by at least
    /// <paramref name="tollerance"/>; the value itself for a tolerance of 0 or less. When no value of the range
    /// lies that far away, a plain draw from the range is returned. Either order of the ends is accepted.
    /// </summary>
    public static float RandomValue(float value, float min, float max, float tollerance)
    {
        if (!(tollerance > 0f)) return value;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // The qualifying draws form up to two intervals: [lo, value - tolerance] and [value + tolerance, hi].
        float lowEnd = value - tollerance, highStart = value + tollerance;
        bool hasLow = lowEnd >= lo, hasHigh = highStart <= hi;
        if (!hasLow && !hasHigh) return Rng.Range(lo, hi);
        float lowLength = hasLow ? MathF.Min(lowEnd, hi) - lo : 0f;
        float highFrom = MathF.Max(highStart, lo);
        float highLength = hasHigh ? hi - highFrom : 0f;
        float total = lowLength + highLength;
        if (!(total > 0f)) return hasLow ? lo : hi;
        float u = Rng.Range(0f, total);
        float r = hasLow && u <= lowLength ? lo + u : highFrom + (u - lowLength);
        return System.Math.Clamp(r, lo, hi);
    }

    /// <summary>
    /// A uniform draw from min up to but not including max that differs from <paramref name="value"/>;
    /// min when min equals max, and the value itself when it is the only integer of the range.
    /// </summary>
    public static int RandomValue(int value, int min, int max)
    {
        if (min == max) return min;
        // The engine's draw covers [min, max), or (max, min] for a reversed range.
        long lo = min < max ? min : (long)max + 1;
        long count = System.Math.Abs((long)max - min);
        if (value < lo || value >= lo + count) return Rng.Range(min, max);
        if (count == 1) return value;
        if (count - 1 <= int.MaxValue)
        {
            long r = lo + Rng.Range(0, (int)(count - 1));
            return (int)(r >= value ? r + 1 : r);
        }
        int draw;
        do draw = Rng.Range(min, max);
        while (draw == value);
        return draw;
    }
}
