namespace Tarvel.Engine;

/// <summary>
/// One named clip of a legacy <see cref="Animation"/>: its clock, speed, weight, wrap mode and whether it plays.
/// </summary>
public sealed class AnimationState
{
    float clock;
    float rate = 1f;
    float blend;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
        wrapMode = owner.wrapMode != WrapMode.Default ? owner.wrapMode : clip.wrapMode;
    }

    internal readonly Animation owner;

    // Fading toward fadeTarget at fadeRate weight per second; a state faded out to 0 stops.
    internal float fadeTarget, fadeRate;
    internal bool fading, stopWhenFaded;

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds since the clip started (wraps by the wrap mode when sampled).</summary>
    public float time
    {
        get => clock;
        set => clock = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Time as a fraction of the clip's length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? clock / length : 0f;
        set => time = value * length;
    }

    /// <summary>Playback rate; 1 is the clip's own pace, negative plays backward.</summary>
    public float speed
    {
        get => rate;
        set => rate = float.IsFinite(value) ? value : 1f;
    }

    public float length => clip.IsAlive() ? clip.length : 0f;

    /// <summary>Blend weight among the playing states.</summary>
    public float weight
    {
        get => blend;
        set
        {
            blend = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            fading = false;
        }
    }

    internal void SetWeightFaded(float w) => blend = w;

    /// <summary>True while the state plays.</summary>
    public bool enabled { get; set; }

    /// <summary>How the state plays on past the clip's end; <see cref="WrapMode.Default"/> plays once.</summary>
    public WrapMode wrapMode { get; set; }

    internal WrapMode EffectiveWrap => wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;

    internal bool Loops => EffectiveWrap is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The clip time to sample for the current clock.</summary>
    internal float SampleTime
    {
        get
        {
            float len = length;
            if (!(len > 0f)) return 0f;
            return EffectiveWrap switch
            {
                WrapMode.Loop => Mathf.Repeat(clock, len),
                WrapMode.PingPong => Mathf.PingPong(clock, len),
                _ => Math.Clamp(clock, 0f, len),
            };
        }
    }
}
