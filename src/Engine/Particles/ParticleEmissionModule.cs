namespace Tarvel.Engine;

/// <summary>Automatic emission of a playing system: a rate over time and bursts.</summary>
public sealed class ParticleEmissionModule
{
    ParticleBurst[] burstList = [];

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public MinMaxCurve rateOverTime { get; set; } = 10f;

    /// <summary>The rate's scale (its constant, or its upper constant); setting it rescales the rate.</summary>
    public float rateOverTimeMultiplier
    {
        get => rateOverTime.Multiplier;
        set
        {
            var r = rateOverTime;
            r.Multiplier = value;
            rateOverTime = r;
        }
    }

    public int burstCount => burstList.Length;

    public ParticleBurst GetBurst(int index) => burstList[index];

    public void SetBurst(int index, ParticleBurst burst) => burstList[index] = burst;

    public void SetBursts(ParticleBurst[] bursts) => burstList = bursts is null ? [] : (ParticleBurst[])bursts.Clone();

    /// <summary>Copies the bursts into a caller's array; the number copied.</summary>
    public int GetBursts(ParticleBurst[] into)
    {
        int n = Math.Min(into.Length, burstList.Length);
        Array.Copy(burstList, into, n);
        return n;
    }

    internal ParticleBurst[] Bursts => burstList;

    internal void CopyFrom(ParticleEmissionModule s)
    {
        enabled = s.enabled;
        rateOverTime = s.rateOverTime.Copy();
        burstList = new ParticleBurst[s.burstList.Length];
        for (int i = 0; i < burstList.Length; i++)
        {
            burstList[i] = s.burstList[i];
            burstList[i].count = s.burstList[i].count.Copy();
        }
    }
}
