namespace Tarvel.Engine;

/// <summary>A particle system's main settings: timing, start values, gravity, space and capacity.</summary>
public sealed class ParticleMainModule
{
    readonly ParticleSystem owner;
    int max = 1000;
    float length = 5f;

    internal ParticleMainModule(ParticleSystem owner) => this.owner = owner;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration
    {
        get => length;
        set => length = MathF.Max(0.05f, value);
    }

    /// <summary>Whether the cycle starts over when it ends.</summary>
    public bool loop { get; set; } = true;

    /// <summary>A looping system starts as if it had already run one cycle.</summary>
    public bool prewarm { get; set; }

    /// <summary>Plays when the system is enabled. Off unless set.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public MinMaxCurve startLifetime { get; set; } = 5f;

    /// <summary>Speed along the shape's direction (the system's +z without a shape), m/s.</summary>
    public MinMaxCurve startSpeed { get; set; } = 5f;

    public MinMaxCurve startSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxCurve startRotation { get; set; } = 0f;

    public MinMaxGradient startColor { get; set; } = Color.white;

    /// <summary>Scale of gravity (9.81 m/s² down); negative values make particles rise.</summary>
    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    public ParticleSystemScalingMode scalingMode { get; set; } = ParticleSystemScalingMode.Local;

    /// <summary>Most particles alive at once; emitting more replaces the oldest.</summary>
    public int maxParticles
    {
        get => max;
        set
        {
            int v = Math.Clamp(value, 0, 1_000_000);
            if (v == max) return;
            max = v;
            owner.Resize(v);
        }
    }

    internal void CopyFrom(ParticleMainModule s)
    {
        length = s.length; loop = s.loop; prewarm = s.prewarm; playOnAwake = s.playOnAwake;
        startLifetime = s.startLifetime.Copy(); startSpeed = s.startSpeed.Copy(); startSize = s.startSize.Copy();
        startRotation = s.startRotation.Copy(); startColor = s.startColor.Copy();
        gravityModifier = s.gravityModifier; simulationSpace = s.simulationSpace; scalingMode = s.scalingMode;
        maxParticles = s.max;
    }
}
