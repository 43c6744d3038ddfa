using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>) and any number of overlapping one-shots
/// (<see cref="PlayOneShot"/>), all following the object as it moves. 2D at spatial blend 0, positional at 1.
/// Disabling or destroying the source stops everything it plays. No Doppler shift is applied.
/// </summary>
public sealed class AudioSource : ToggleComponent
{
    AudioClip? clipValue;
    float volumeValue = 1f, pitchValue = 1f, blendValue, minDistanceValue = 1f, maxDistanceValue = 500f, dopplerValue;
    int priorityValue = 128;
    int mainVoice = -1, mainGeneration;
    int oneShots;
    float startTime;
    internal bool paused;

    /// <summary>The main clip. Setting another clip stops the main clip (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            StopMain();
            clipValue = value;
            startTime = 0f;
        }
    }

    /// <summary>Loudness 0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate 0..3: 2 plays an octave up in half the time.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool loop { get; set; }

    /// <summary>Plays the main clip whenever the source is enabled. Off unless set.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>0 is the most important, 256 the least; decides which voices are heard when too many play.</summary>
    public int priority
    {
        get => priorityValue;
        set => priorityValue = Math.Clamp(value, 0, 256);
    }

    /// <summary>0: plain 2D sound; 1: fully positional (distance roll-off and direction); between blends the two.</summary>
    public float spatialBlend
    {
        get => blendValue;
        set => blendValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance a positional sound is at full volume.</summary>
    public float minDistance
    {
        get => minDistanceValue;
        set => minDistanceValue = MathF.Max(0f, value);
    }

    /// <summary>Where linear roll-off reaches silence and logarithmic roll-off stops falling.</summary>
    public float maxDistance
    {
        get => maxDistanceValue;
        set => maxDistanceValue = MathF.Max(0f, value);
    }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Gain 0..1 over distance / <see cref="maxDistance"/> for <see cref="AudioRolloffMode.Custom"/>; logarithmic without one.</summary>
    public AnimationCurve? customRolloffCurve { get; set; }

    /// <summary>Stored for settings that name it; the mixer applies no Doppler shift.</summary>
    public float dopplerLevel
    {
        get => dopplerValue;
        set => dopplerValue = Math.Clamp(value, 0f, 5f);
    }

    /// <summary>The mixer group this source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip or any one-shot sounds (false while paused).</summary>
    public bool isPlaying => !paused && (MainActive || oneShots > 0);

    /// <summary>
    /// Playback position of the main clip in seconds. Set while stopped, it is where the next <see cref="Play"/> starts.
    /// </summary>
    public float time
    {
        get => MainActive ? AudioEngine.Time(mainVoice) : startTime;
        set
        {
            float t = MathF.Max(0f, value);
            if (MainActive) AudioEngine.Seek(mainVoice, t);
            else startTime = t;
        }
    }

    bool MainActive => AudioEngine.IsActive(mainVoice, mainGeneration);

    /// <summary>
    /// Starts the main clip from the beginning (or from a position set while stopped), cutting the previous main clip;
    /// one-shots go on. On a paused source, resumes instead. Does nothing without a clip or while disabled.
    /// </summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            if (MainActive) return;
        }
        if (!isActiveAndEnabled || clipValue is not { IsDestroyed: false } c) return;
        StopMain();
        double from = startTime * (double)c.frequency;
        startTime = 0f;
        mainVoice = AudioEngine.Start(c, this, false, 1f, default, from);
        if (mainVoice >= 0) mainGeneration = AudioEngine.Generation(mainVoice);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at this source's settings × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || clip is not { IsDestroyed: false }) return;
        int v = AudioEngine.Start(clip, this, true, MathF.Max(0f, volumeScale), default, 0);
        if (v >= 0) oneShots++;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        AudioEngine.StopSource(this, oneShotsOnly: false);
        mainVoice = -1;
        startTime = 0f;
    }

    /// <summary>Holds the main clip and the one-shots where they are; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (MainActive || oneShots > 0) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>
    /// Plays a clip once at a world point, on its own: fully positional, logarithmic roll-off from 1 m to 500 m, priority
    /// 128. It is not tied to any object and plays to its end.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not { IsDestroyed: false }) return;
        AudioEngine.Start(clip, null, true, Math.Clamp(volume, 0f, 1f), position, 0);
    }

    void StopMain()
    {
        if (MainActive) AudioEngine.Stop(mainVoice);
        mainVoice = -1;
    }

    internal void VoiceEnded(int voice, bool oneShot)
    {
        if (oneShot)
        {
            if (oneShots > 0) oneShots--;
        }
        else if (voice == mainVoice) mainVoice = -1;
        if (mainVoice < 0 && oneShots == 0) paused = false;
    }

    internal override void EngineEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void EngineDisable() => Stop();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (AudioSource)source;
        clipValue = s.clipValue;
        volumeValue = s.volumeValue;
        pitchValue = s.pitchValue;
        loop = s.loop;
        playOnAwake = s.playOnAwake;
        priorityValue = s.priorityValue;
        blendValue = s.blendValue;
        minDistanceValue = s.minDistanceValue;
        maxDistanceValue = s.maxDistanceValue;
        rolloffMode = s.rolloffMode;
        customRolloffCurve = s.customRolloffCurve;
        dopplerValue = s.dopplerValue;
        outputAudioMixerGroup = s.outputAudioMixerGroup;
    }
}
