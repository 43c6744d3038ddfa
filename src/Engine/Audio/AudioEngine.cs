using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The voices and the managed mix: every playing clip is a voice; <see cref="Mix"/> renders them into interleaved
/// stereo floats at <see cref="SampleRate"/>. Main thread only; nothing here allocates once the pools exist.
/// </summary>
internal static class AudioEngine
{
    public const int SampleRate = 48000;

    /// <summary>Voices heard at once; the rest keep their place silently.</summary>
    public const int RealVoices = 32;

    /// <summary>Voices tracked at once, heard or not; a new sound beyond this takes the least important one's slot.</summary>
    public const int VoiceCapacity = 256;

    /// <summary>How far a sound fully to one side is quieter in the other ear.</summary>
    const float HeadShadow = 0.6f;

    /// <summary>Frames over which a voice's gain moves to its new value, so moves and volume changes never click.</summary>
    const int RampFrames = 256;

    // Settings of a free one-shot played at a world point.
    const float FreeMinDistance = 1f, FreeMaxDistance = 500f;
    const int FreePriority = 128;

    struct Voice
    {
        public bool active;
        public int generation;
        public AudioClip clip;
        public AudioSource? source;
        public bool oneShot;
        public double position;
        public float volumeScale;
        public Vector3 point;
        public float gainL, gainR;
        public bool primed;
        // This mix call:
        public float targetL, targetR, audibility;
        public double step;
        public bool heard;
    }

    static readonly Voice[] voices = new Voice[VoiceCapacity];
    static readonly int[] active = new int[VoiceCapacity];
    static readonly int[] free = new int[VoiceCapacity];
    static readonly float[] sortKeys = new float[VoiceCapacity];
    static readonly int[] sortOrder = new int[VoiceCapacity];
    static readonly float[] frameBuffer = new float[4096 * 2];
    static int activeCount, freeCount;
    static double frameRemainder;

    /// <summary>Set by the window backend while a sound device pulls the mix; otherwise each frame advances the voices.</summary>
    internal static volatile bool deviceDriven;

    static AudioEngine() => Reset();

    internal static int ActiveVoices => activeCount;

    internal static void Reset()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            int gen = voices[i].generation + 1;
            voices[i] = default;
            voices[i].generation = gen;
            free[i] = voices.Length - 1 - i;
        }
        freeCount = voices.Length;
        activeCount = 0;
        frameRemainder = 0;
    }

    /// <summary>Starts a voice; -1 when the clip has no samples.</summary>
    internal static int Start(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale, Vector3 point, double startFrame)
    {
        if (!clip.IsAlive() || clip.samples == 0) return -1;
        if (freeCount == 0) Stop(LeastImportant());
        int i = free[--freeCount];
        ref var v = ref voices[i];
        v.active = true;
        v.generation++;
        v.clip = clip;
        v.source = source;
        v.oneShot = oneShot;
        v.position = Math.Clamp(startFrame, 0, clip.samples - 1);
        v.volumeScale = volumeScale;
        v.point = point;
        v.primed = false;
        v.heard = false;
        v.audibility = 1f; // until its first mix says otherwise
        active[activeCount++] = i;
        return i;
    }

    internal static int Generation(int voice) => voices[voice].generation;

    internal static bool IsActive(int voice, int generation) =>
        voice >= 0 && voices[voice].active && voices[voice].generation == generation;

    /// <summary>Position of a voice in seconds of its clip.</summary>
    internal static float Time(int voice) => (float)(voices[voice].position / voices[voice].clip.frequency);

    internal static void Seek(int voice, float seconds)
    {
        ref var v = ref voices[voice];
        v.position = Math.Clamp(seconds * (double)v.clip.frequency, 0, v.clip.samples - 1);
    }

    internal static void Stop(int voice)
    {
        ref var v = ref voices[voice];
        if (!v.active) return;
        v.active = false;
        v.generation++;
        var s = v.source;
        bool shot = v.oneShot;
        v.source = null;
        v.clip = null!;
        for (int k = 0; k < activeCount; k++)
        {
            if (active[k] != voice) continue;
            active[k] = active[--activeCount];
            break;
        }
        free[freeCount++] = voice;
        s?.VoiceEnded(voice, shot);
    }

    /// <summary>Stops every voice of one source, or only its one-shots.</summary>
    internal static void StopSource(AudioSource source, bool oneShotsOnly)
    {
        for (int k = activeCount - 1; k >= 0; k--)
        {
            int i = active[k];
            if (voices[i].source == source && (voices[i].oneShot || !oneShotsOnly)) Stop(i);
        }
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="buffer"/> (overwritten), advancing every voice.</summary>
    internal static void Mix(Span<float> buffer, int frames)
    {
        if (frames <= 0) return;
        if (buffer.Length < frames * 2) throw new ArgumentException("the buffer holds fewer than two samples per frame", nameof(buffer));
        var output = buffer[..(frames * 2)];
        output.Clear();
        if (AudioListener.pause) return;

        ListenerPose(out var ear, out var right);
        float master = AudioListener.volume;

        for (int k = activeCount - 1; k >= 0; k--)
        {
            int i = active[k];
            if (!Prepare(ref voices[i], ear, right, master)) Stop(i);
        }
        ChooseHeard();

        for (int k = activeCount - 1; k >= 0; k--)
        {
            int i = active[k];
            ref var v = ref voices[i];
            if (v.source is { paused: true }) continue;
            bool more = v.heard ? Render(ref v, output, frames) : Advance(ref v, frames);
            if (!more) Stop(i);
        }
    }

    /// <summary>Each frame without a device: advances the voices by the frame's real time.</summary>
    internal static void AdvanceFrame(float seconds)
    {
        if (deviceDriven || seconds <= 0f) return;
        frameRemainder += seconds * (double)SampleRate;
        int n = (int)frameRemainder;
        frameRemainder -= n;
        while (n > 0)
        {
            int chunk = Math.Min(n, frameBuffer.Length / 2);
            Mix(frameBuffer, chunk);
            n -= chunk;
        }
    }

    static void ListenerPose(out Vector3 position, out Vector3 right)
    {
        Transform? t = AudioListener.Current?.transform ?? Camera.main?.transform;
        if (t is null)
        {
            position = Vector3.Zero;
            right = Vector3.UnitX;
            return;
        }
        position = t.position;
        right = t.right;
    }

    /// <summary>Works out a voice's gains and rate for this mix; false when it can no longer play.</summary>
    static bool Prepare(ref Voice v, Vector3 ear, Vector3 right, float master)
    {
        if (!v.clip.IsAlive()) return false;
        var s = v.source;
        float volume, pitch, blend, minD, maxD;
        AudioRolloffMode mode;
        AnimationCurve? curve = null;
        Vector3 at;
        float groupGain = 1f, groupPitch = 1f;
        if (s is not null)
        {
            if (!s.isActiveAndEnabled) return false;
            volume = s.volume * (v.oneShot ? v.volumeScale : 1f);
            pitch = s.pitch;
            blend = s.spatialBlend;
            minD = s.minDistance;
            maxD = s.maxDistance;
            mode = s.rolloffMode;
            curve = s.customRolloffCurve;
            at = blend > 0f ? s.transform.position : default;
            var group = s.outputAudioMixerGroup;
            if (group is { IsDestroyed: false })
            {
                groupGain = group.EffectiveGain();
                groupPitch = group.EffectivePitch();
            }
        }
        else
        {
            volume = v.volumeScale;
            pitch = 1f;
            blend = 1f;
            minD = FreeMinDistance;
            maxD = FreeMaxDistance;
            mode = AudioRolloffMode.Logarithmic;
            at = v.point;
        }

        float distanceGain = 1f, pan = 0f;
        if (blend > 0f)
        {
            var offset = at - ear;
            float d = offset.Length();
            distanceGain = 1f + (Rolloff(mode, d, minD, maxD, curve) - 1f) * blend;
            if (d > 1e-4f) pan = Vector3.Dot(offset / d, right) * blend * HeadShadow;
        }
        v.audibility = volume * distanceGain * groupGain;
        float g = v.audibility * master;
        v.targetL = pan > 0f ? g * (1f - pan) : g;
        v.targetR = pan < 0f ? g * (1f + pan) : g;
        v.step = v.clip.frequency * (double)(pitch * groupPitch) / SampleRate;
        return true;
    }

    /// <summary>Gain of a 3D sound at distance <paramref name="d"/> before spatial blending.</summary>
    internal static float Rolloff(AudioRolloffMode mode, float d, float minD, float maxD, AnimationCurve? curve = null)
    {
        minD = MathF.Max(minD, 1e-4f);
        maxD = MathF.Max(maxD, minD);
        if (mode == AudioRolloffMode.Custom && curve is not null)
        {
            float g = curve.Evaluate(MathF.Min(d / maxD, 1f));
            return float.IsFinite(g) ? Math.Clamp(g, 0f, 1f) : 0f;
        }
        if (mode == AudioRolloffMode.Linear)
        {
            if (d <= minD) return 1f;
            if (d >= maxD) return 0f;
            return (maxD - d) / (maxD - minD);
        }
        return minD / Math.Clamp(d, minD, maxD);
    }

    /// <summary>Marks the voices heard this mix: all when few enough, else by priority, then loudness.</summary>
    static void ChooseHeard()
    {
        int n = 0;
        for (int k = 0; k < activeCount; k++)
        {
            int i = active[k];
            ref var v = ref voices[i];
            v.heard = false;
            if (v.source is { paused: true }) continue;
            int priority = v.source?.priority ?? FreePriority;
            sortKeys[n] = priority + (1f - Math.Clamp(v.audibility, 0f, 1f)) * 0.999f;
            sortOrder[n++] = i;
        }
        if (n > RealVoices) Array.Sort(sortKeys, sortOrder, 0, n);
        for (int k = 0; k < n && k < RealVoices; k++) voices[sortOrder[k]].heard = true;
    }

    /// <summary>Index of the voice a new sound replaces when every slot is taken.</summary>
    static int LeastImportant()
    {
        int worst = active[0];
        float worstKey = float.MinValue;
        for (int k = 0; k < activeCount; k++)
        {
            ref var v = ref voices[active[k]];
            float key = (v.source?.priority ?? FreePriority) + (1f - Math.Clamp(v.audibility, 0f, 1f)) * 0.999f;
            if (key > worstKey) { worstKey = key; worst = active[k]; }
        }
        return worst;
    }

    /// <summary>Moves a silent voice on; false when it reached its end.</summary>
    static bool Advance(ref Voice v, int frames)
    {
        v.primed = false;
        int length = v.clip.samples;
        v.position += v.step * (double)frames;
        if (v.position < length) return true;
        if (!Loops(ref v)) return false;
        v.position %= length;
        return true;
    }

    static bool Loops(ref Voice v) => !v.oneShot && v.source is { loop: true };

    /// <summary>Adds a voice into the output with linear interpolation; false when it reached its end.</summary>
    static bool Render(ref Voice v, Span<float> output, int frames)
    {
        if (!v.primed)
        {
            v.gainL = v.targetL;
            v.gainR = v.targetR;
            v.primed = true;
        }
        float[] data = v.clip.Data;
        int length = v.clip.samples;
        bool stereo = v.clip.channels == 2;
        bool loop = Loops(ref v);
        double pos = v.position, step = v.step;
        float gl = v.gainL, gr = v.gainR;
        int ramp = Math.Min(RampFrames, frames);
        float dl = (v.targetL - gl) / ramp, dr = (v.targetR - gr) / ramp;
        bool more = true;

        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            if (i >= length)
            {
                if (!loop) { more = false; break; }
                pos %= length;
                i = (int)pos;
            }
            float frac = (float)(pos - i);
            int j = i + 1;
            if (j >= length) j = loop ? 0 : i;
            if (f < ramp)
            {
                gl += dl;
                gr += dr;
                if (f == ramp - 1) { gl = v.targetL; gr = v.targetR; }
            }
            if (stereo)
            {
                float a = data[2 * i], b = data[2 * j];
                float c = data[2 * i + 1], e = data[2 * j + 1];
                output[2 * f] += (a + (b - a) * frac) * gl;
                output[2 * f + 1] += (c + (e - c) * frac) * gr;
            }
            else
            {
                float a = data[i], b = data[j];
                float x = a + (b - a) * frac;
                output[2 * f] += x * gl;
                output[2 * f + 1] += x * gr;
            }
            pos += step;
        }
        if (more && pos >= length)
        {
            if (loop) pos %= length;
            else more = false;
        }
        v.position = pos;
        v.gainL = v.targetL;
        v.gainR = v.targetR;
        return more;
    }
}
