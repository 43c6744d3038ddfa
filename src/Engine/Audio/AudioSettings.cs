namespace Tarvel.Engine;

/// <summary>The format of the engine's mix.</summary>
public static class AudioSettings
{
    /// <summary>Sample frames per second of the mix (interleaved stereo floats).</summary>
    public static int outputSampleRate => AudioEngine.SampleRate;

    /// <summary>Voices heard at once; beyond it the least important (highest priority number, then quietest) wait silently.</summary>
    public static int realVoiceCount => AudioEngine.RealVoices;
}
