using System.Globalization;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A chosen float range and the limits within which it may move. Equality looks at the range only.</summary>
[Serializable]
public struct RangedFloat : IEquatable<RangedFloat>
{
    [SerializeField]
    float min;

    [SerializeField]
    float max;

    [SerializeField]
    float minLimit;

    [SerializeField]
    float maxLimit;

    /// <summary>A range whose limits lie one unit outside it.</summary>
    public RangedFloat(float min, float max) : this(min, max, min - 1f, max + 1f) { }

    public RangedFloat(float min, float max, float minLimit, float maxLimit)
    {
        this.min = min;
        this.max = max;
        this.minLimit = minLimit;
        this.maxLimit = maxLimit;
    }

    public readonly float GetMin() => min;

    /// <summary>Not below the lower limit; the upper end of the range is not consulted.</summary>
    public void SetMin(float value) => min = MathF.Max(value, minLimit);

    public readonly float GetMax() => max;

    /// <summary>Not above the upper limit; the lower end of the range is not consulted.</summary>
    public void SetMax(float value) => max = MathF.Min(value, maxLimit);

    public readonly float GetMinLimit() => minLimit;

    public void SetMinLimit(float value) => minLimit = value;

    public readonly float GetMaxLimit() => maxLimit;

    public void SetMaxLimit(float value) => maxLimit = value;

    public override readonly bool Equals(object? obj) => obj is RangedFloat other && Equals(other);

    public readonly bool Equals(RangedFloat other) => min.Equals(other.min) && max.Equals(other.max);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(RangedFloat left, RangedFloat right) => left.Equals(right);

    public static bool operator !=(RangedFloat left, RangedFloat right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Min: {0}, Max: {1}, Min Limit: {2}, Max Limit: {3}", min, max, minLimit, maxLimit);
}
