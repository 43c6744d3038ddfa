namespace Tarvel.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time with its incoming and outgoing slopes and, for
/// weighted keys, how far along the neighbouring span each tangent reaches (a fraction, 1/3 by default).
/// </summary>
public struct Keyframe
{
    public const float DefaultWeight = 1f / 3f;

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;
    public WeightedMode weightedMode;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, DefaultWeight, DefaultWeight) { }

    /// <summary>A key with tangent weights; they shape the curve only once <see cref="weightedMode"/> says so.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        weightedMode = WeightedMode.None;
    }

    public override readonly string ToString() =>
        FormattableString.Invariant($"Keyframe({time}, {value}, in {inTangent}, out {outTangent}, weights {inWeight}/{outWeight} {weightedMode})");
}
