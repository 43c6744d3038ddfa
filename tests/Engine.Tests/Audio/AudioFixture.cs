using System.Numerics;

namespace Tarvel.Engine.Tests.Audio;

/// <summary>Clips and readings shared by the audio tests.</summary>
static class AudioFixture
{
    public const int Rate = 48000;

    /// <summary>A constant-level mono clip: what reaches the output is exactly the gain applied.</summary>
    public static AudioClip Level(float seconds = 1f, float level = 1f, int frequency = Rate)
    {
        int n = (int)(seconds * frequency);
        var clip = AudioClip.Create("level", n, 1, frequency);
        var data = new float[n];
        Array.Fill(data, level);
        clip.SetData(data, 0);
        return clip;
    }

    public static AudioClip Sine(float hz, float amplitude, float seconds, int frequency = Rate)
    {
        int n = (int)(seconds * frequency);
        var clip = AudioClip.Create("sine", n, 1, frequency);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / frequency);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A listener at the origin facing +z (x to its right).</summary>
    public static AudioListener Listener() => new SceneObject("Ears").AddComponent<AudioListener>();

    public static AudioSource Source(Vector3 at, float blend = 1f)
    {
        var so = new SceneObject("Speaker");
        so.transform.position = at;
        var s = so.AddComponent<AudioSource>();
        s.spatialBlend = blend;
        return s;
    }

    public static float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        AudioMixer.Mix(buffer, frames);
        return buffer;
    }

    public static float Peak(float[] mix, int channel, int from = 0)
    {
        float peak = 0f;
        for (int i = from * 2 + channel; i < mix.Length; i += 2) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        return peak;
    }

    /// <summary>The level of the last frame of a channel (after gain ramps have settled).</summary>
    public static float Last(float[] mix, int channel) => mix[mix.Length - 2 + channel];
}
