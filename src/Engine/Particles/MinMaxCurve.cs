namespace Tarvel.Engine;

/// <summary>A particle setting given as a constant, a random number between two constants, or a curve over life.</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin, constantMax;

    /// <summary>The curve over normalised life (0 at birth, 1 at death), for <see cref="ParticleSystemCurveMode.Curve"/>.</summary>
    public AnimationCurve? curve;

    /// <summary>Scale of <see cref="curve"/>.</summary>
    public float curveMultiplier;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
        curve = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curve = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        constantMin = constantMax = multiplier;
        this.curve = curve;
        curveMultiplier = multiplier;
    }

    /// <summary>The value in constant mode (the same number as <see cref="constantMax"/>).</summary>
    public float constant
    {
        readonly get => constantMax;
        set => constantMax = value;
    }

    /// <summary>
    /// The value at normalised life <paramref name="time"/>; <paramref name="lerp"/> (0..1, drawn once per particle)
    /// picks between the two constants.
    /// </summary>
    public readonly float Evaluate(float time, float lerp = 1f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 1f) * curveMultiplier,
        _ => constantMax,
    };

    /// <summary>The overall scale: the constant, the upper constant, or the curve multiplier. Setting it rescales the setting.</summary>
    internal float Multiplier
    {
        readonly get => mode == ParticleSystemCurveMode.Curve ? curveMultiplier : constantMax;
        set
        {
            switch (mode)
            {
                case ParticleSystemCurveMode.Curve:
                    curveMultiplier = value;
                    break;
                case ParticleSystemCurveMode.TwoConstants:
                    constantMin = constantMax != 0f ? constantMin * value / constantMax : value;
                    constantMax = value;
                    break;
                default:
                    constantMin = constantMax = value;
                    break;
            }
        }
    }

    internal readonly MinMaxCurve Copy()
    {
        var c = this;
        if (curve is not null) c.curve = new AnimationCurve(curve.keys) { preWrapMode = curve.preWrapMode, postWrapMode = curve.postWrapMode };
        return c;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
