namespace Tarvel.Engine;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: the sources routed to it are scaled by its volume and pitch and by those of
/// every group above it. Snapshots move the group's values; an exposed parameter set from code overrides them.
/// </summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal float baseVolume, basePitch = 1f;
    internal float overrideVolume = float.NaN, overridePitch = float.NaN;
    internal float fromVolume, toVolume, fromPitch = 1f, toPitch = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one plays into; none for the mixer's master group.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Volume in decibels (0 unchanged, -80 and below silent). Setting it sets the value snapshots start from.</summary>
    public float volume
    {
        get => float.IsNaN(overrideVolume) ? baseVolume : overrideVolume;
        set { baseVolume = value; fromVolume = toVolume = value; }
    }

    /// <summary>Pitch as a rate (1 unchanged). Setting it sets the value snapshots start from.</summary>
    public float pitch
    {
        get => float.IsNaN(overridePitch) ? basePitch : overridePitch;
        set { basePitch = value; fromPitch = toPitch = value; }
    }

    /// <summary>Linear gain of this group and its parents.</summary>
    internal float EffectiveGain()
    {
        float g = 1f;
        for (var x = this; x is not null && !x.IsDestroyed; x = x.parent) g *= DecibelsToGain(x.volume);
        return g;
    }

    internal float EffectivePitch()
    {
        float p = 1f;
        for (var x = this; x is not null && !x.IsDestroyed; x = x.parent)
        {
            float own = x.pitch;
            p *= float.IsFinite(own) ? Math.Clamp(own, 0.01f, 10f) : 1f;
        }
        return p;
    }

    internal static float DecibelsToGain(float db)
    {
        if (float.IsNaN(db) || db <= AudioMixer.SilentDecibels) return 0f;
        return MathF.Pow(10f, MathF.Min(db, AudioMixer.MaxDecibels) / 20f);
    }
}
