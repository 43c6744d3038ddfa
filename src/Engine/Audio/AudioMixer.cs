namespace Tarvel.Engine;

/// <summary>
/// A tree of mixer groups under one master group, with named exposed float parameters (a group's volume in decibels
/// or its pitch) and snapshots that the mix blends to over time. Made in code. Also the entry point of the engine's
/// whole mix: <see cref="Mix(float[], int)"/>.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>At or below this many decibels a group is silent.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>The loudest a group's volume goes, in decibels.</summary>
    public const float MaxDecibels = 20f;

    static readonly List<AudioMixer> mixers = new();

    readonly List<AudioMixerGroup> groups = new();
    readonly List<AudioMixerSnapshot> snapshots = new();
    readonly Dictionary<string, (AudioMixerGroup group, AudioMixerControl control)> exposed = new(StringComparer.Ordinal);
    float transitionElapsed, transitionLength;
    bool transitioning;

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        masterGroup = new AudioMixerGroup(this, "Master", null);
        groups.Add(masterGroup);
        mixers.Add(this);
    }

    /// <summary>The group at the top of the tree.</summary>
    public AudioMixerGroup masterGroup { get; }

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when none).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= masterGroup;
        if (parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name ?? "", parent);
        groups.Add(g);
        return g;
    }

    /// <summary>The first group named exactly <paramref name="name"/>, or none.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (g.name == name) return g;
        return null;
    }

    /// <summary>Names a float parameter that drives <paramref name="control"/> of <paramref name="group"/> (replacing an earlier one).</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerControl control)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        exposed[name] = (group, control);
    }

    /// <summary>
    /// Sets an exposed parameter (decibels for a volume, a rate for a pitch); snapshots no longer move it until
    /// <see cref="ClearFloat"/>. False when the mixer has no such parameter.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !exposed.TryGetValue(name, out var p)) return false;
        if (p.control == AudioMixerControl.Volume) p.group.overrideVolume = value;
        else p.group.overridePitch = value;
        return true;
    }

    /// <summary>The current value of an exposed parameter; false (and 0) when the mixer has no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is null || !exposed.TryGetValue(name, out var p))
        {
            value = 0f;
            return false;
        }
        value = p.control == AudioMixerControl.Volume ? p.group.volume : p.group.pitch;
        return true;
    }

    /// <summary>Hands an exposed parameter back to the snapshots; false when the mixer has no such parameter.</summary>
    public bool ClearFloat(string name)
    {
        if (name is null || !exposed.TryGetValue(name, out var p)) return false;
        if (p.control == AudioMixerControl.Volume) p.group.overrideVolume = float.NaN;
        else p.group.overridePitch = float.NaN;
        return true;
    }

    /// <summary>A new snapshot holding every group's current volume and pitch; change its values with its setters.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name ?? "");
        foreach (var g in groups) s.Capture(g);
        snapshots.Add(s);
        return s;
    }

    /// <summary>The first snapshot named exactly <paramref name="name"/>, or none.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Renders the engine's whole mix: <paramref name="frames"/> stereo frames of interleaved floats at
    /// <see cref="AudioSettings.outputSampleRate"/> into <paramref name="buffer"/> (overwritten), advancing every sound.
    /// The window backend streams this to the device; tests read it. Allocates nothing.
    /// </summary>
    public static void Mix(float[] buffer, int frames) => AudioEngine.Mix(buffer, frames);

    /// <inheritdoc cref="Mix(float[], int)"/>
    public static void Mix(Span<float> buffer, int frames) => AudioEngine.Mix(buffer, frames);

    internal void BeginTransition(AudioMixerSnapshot target, float seconds)
    {
        foreach (var g in groups)
        {
            g.fromVolume = g.baseVolume;
            g.fromPitch = g.basePitch;
            if (target.TryGet(g, out float v, out float p))
            {
                g.toVolume = v;
                g.toPitch = p;
            }
            else
            {
                g.toVolume = g.baseVolume;
                g.toPitch = g.basePitch;
            }
        }
        transitionElapsed = 0f;
        transitionLength = seconds;
        transitioning = true;
        if (!(seconds > 0f)) Advance(0f);
    }

    void Advance(float dt)
    {
        if (!transitioning) return;
        transitionElapsed += dt;
        // A hair of slack so that a transition of n frames' length ends on its n-th frame despite float sums.
        float t = transitionLength > 0f && transitionElapsed < transitionLength - 1e-4f ? transitionElapsed / transitionLength : 1f;
        foreach (var g in groups)
        {
            g.baseVolume = Lerp(Audible(g.fromVolume), Audible(g.toVolume), t);
            g.basePitch = g.fromPitch + (g.toPitch - g.fromPitch) * t;
            if (t >= 1f) g.baseVolume = g.toVolume;
        }
        if (t >= 1f) transitioning = false;
    }

    // Volumes blend in decibels between silence and the loudest setting.
    static float Audible(float db) => float.IsNaN(db) ? SilentDecibels : Math.Clamp(db, SilentDecibels, MaxDecibels);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Moves every running snapshot transition on by <paramref name="dt"/> seconds of unscaled time.</summary>
    internal static void AdvanceAll(float dt)
    {
        for (int i = mixers.Count - 1; i >= 0; i--)
        {
            if (mixers[i].IsDestroyed) mixers.RemoveAt(i);
            else mixers[i].Advance(dt);
        }
    }

    internal static void ResetAll() => mixers.Clear();

    internal override void DestroyNow()
    {
        foreach (var g in groups) g.IsDestroyed = true;
        foreach (var s in snapshots) s.IsDestroyed = true;
        mixers.Remove(this);
        IsDestroyed = true;
    }
}
