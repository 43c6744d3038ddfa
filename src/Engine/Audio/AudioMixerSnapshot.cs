namespace Tarvel.Engine;

/// <summary>A stored set of group volumes and pitches of one mixer, blended to with <see cref="TransitionTo"/>.</summary>
public sealed class AudioMixerSnapshot : EngineObject
{
    readonly Dictionary<AudioMixerGroup, (float volume, float pitch)> values = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        audioMixer = mixer;
        this.name = name;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>The volume in decibels this snapshot gives <paramref name="group"/>.</summary>
    public void SetVolume(AudioMixerGroup group, float decibels)
    {
        Check(group);
        values[group] = (decibels, values.TryGetValue(group, out var v) ? v.pitch : group.basePitch);
    }

    /// <summary>The pitch this snapshot gives <paramref name="group"/>.</summary>
    public void SetPitch(AudioMixerGroup group, float pitch)
    {
        Check(group);
        values[group] = (values.TryGetValue(group, out var v) ? v.volume : group.baseVolume, pitch);
    }

    /// <summary>
    /// Blends every group of the mixer from its current values to this snapshot's over <paramref name="timeToReach"/>
    /// seconds of unscaled time (at once for 0), replacing any transition under way. Parameters set from code keep
    /// their set value until cleared.
    /// </summary>
    public void TransitionTo(float timeToReach)
    {
        if (IsDestroyed || audioMixer.IsDestroyed) return;
        audioMixer.BeginTransition(this, timeToReach);
    }

    internal void Capture(AudioMixerGroup g) => values[g] = (g.baseVolume, g.basePitch);

    internal bool TryGet(AudioMixerGroup g, out float volume, out float pitch)
    {
        bool hit = values.TryGetValue(g, out var v);
        volume = v.volume;
        pitch = v.pitch;
        return hit;
    }

    void Check(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != audioMixer) throw new ArgumentException("the group belongs to another mixer", nameof(group));
    }
}
