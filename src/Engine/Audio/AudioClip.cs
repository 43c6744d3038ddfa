namespace Tarvel.Engine;

/// <summary>
/// Sound data as float samples in -1..1, one or two channels interleaved, at its own sample rate.
/// Made in code (<see cref="Create"/>) or loaded from a WAV or OGG file. Destroying a clip silences every voice playing it.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    AudioClip(string name, int frames, int channels, int frequency)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[frames * channels];
    }

    AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        this.name = name;
        samples = interleaved.Length / channels;
        this.channels = channels;
        this.frequency = frequency;
        data = interleaved.Length == samples * channels ? interleaved : interleaved[..(samples * channels)];
    }

    /// <summary>
    /// A silent clip of <paramref name="lengthSamples"/> sample frames; fill it with <see cref="SetData"/>.
    /// <paramref name="channels"/> is 1 (mono) or 2 (stereo); <paramref name="stream"/> is accepted and ignored
    /// (every clip is held in memory).
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        _ = stream;
        return new AudioClip(name ?? "", lengthSamples, channels, frequency);
    }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>
    /// Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/> on; data running past the end
    /// wraps to the start. False (and nothing written) for a destroyed clip or an offset outside the clip.
    /// </summary>
    public bool SetData(float[] samplesIn, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(samplesIn);
        return SetData(samplesIn.AsSpan(), offsetSamples);
    }

    /// <inheritdoc cref="SetData(float[], int)"/>
    public bool SetData(ReadOnlySpan<float> samplesIn, int offsetSamples)
    {
        if (IsDestroyed || data.Length == 0 || offsetSamples < 0 || offsetSamples >= samples) return false;
        int at = offsetSamples * channels;
        int n = Math.Min(samplesIn.Length, data.Length);
        for (int i = 0; i < n; i++)
        {
            data[at] = samplesIn[i];
            if (++at == data.Length) at = 0;
        }
        return true;
    }

    /// <summary>
    /// Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/> on, wrapping past the end.
    /// False for a destroyed clip or an offset outside the clip.
    /// </summary>
    public bool GetData(float[] samplesOut, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(samplesOut);
        return GetData(samplesOut.AsSpan(), offsetSamples);
    }

    /// <inheritdoc cref="GetData(float[], int)"/>
    public bool GetData(Span<float> samplesOut, int offsetSamples)
    {
        if (IsDestroyed || data.Length == 0 || offsetSamples < 0 || offsetSamples >= samples) return false;
        int at = offsetSamples * channels;
        int n = Math.Min(samplesOut.Length, data.Length);
        for (int i = 0; i < n; i++)
        {
            samplesOut[i] = data[at];
            if (++at == data.Length) at = 0;
        }
        return true;
    }

    /// <summary>The interleaved samples the mixer reads.</summary>
    internal float[] Data => data;

    /// <summary>A loaded clip takes its samples without a copy.</summary>
    internal static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved, channels, frequency);
}
