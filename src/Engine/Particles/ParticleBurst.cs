namespace Tarvel.Engine;

/// <summary>A number of particles emitted at once at a time of the system's cycle, possibly repeated.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float time;

    /// <summary>How many; drawn each time when given as two constants (rounded to the nearest count).</summary>
    public MinMaxCurve count;

    /// <summary>How many times it fires per cycle (0: for ever).</summary>
    public int cycleCount;

    /// <summary>Seconds between repeats.</summary>
    public float repeatInterval;

    /// <summary>Chance 0..1 that each firing happens.</summary>
    public float probability;

    public ParticleBurst(float time, float count)
        : this(time, new MinMaxCurve(count)) { }

    public ParticleBurst(float time, float minCount, float maxCount)
        : this(time, new MinMaxCurve(minCount, maxCount)) { }

    public ParticleBurst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }

    public readonly float minCount => count.mode == ParticleSystemCurveMode.TwoConstants ? count.constantMin : count.constantMax;

    public readonly float maxCount => count.constantMax;
}
