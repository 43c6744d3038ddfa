/*
 * Measures the software mix of 64 looping voices. Setup fills one generated tone and shares it
 * among all the sources, which differ in position, rolloff and pitch; MixOneSecond then pulls a
 * second of output through one reused buffer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvel.Engine;

namespace Tarvel.Engine.Bench;

/// <summary>One second of the engine mix with 64 voices playing (32 heard, 32 waiting), half of them positional.</summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    HeadlessHost? host;
    /// <summary>
    /// Two floats for each of up to 2048 frames; Mix is given the frame count, not the float count.
    /// </summary>
    readonly float[] buffer = new float[2048 * 2];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var clip = AudioClip.Create("tone", 22050, 1, 22050);
        var data = new float[22050];
        for (int i = 0; i < data.Length; i++) data[i] = 0.1f * MathF.Sin(i * 0.07f);
        clip.SetData(data, 0);
        for (int i = 0; i < 64; i++)
        {
            var so = new SceneObject("Voice " + i);
            so.transform.position = new Vector3(i - 32, 0, 5);
            var s = so.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            // Odd voices are positional, and the rolloff below changes every two voices, so both
            // modes get positional ones.
            s.spatialBlend = i % 2;
            s.rolloffMode = i % 4 < 2 ? AudioRolloffMode.Linear : AudioRolloffMode.Logarithmic;
            s.maxDistance = 40f;
            s.pitch = 0.9f + i * 0.005f;
            s.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void MixOneSecond()
    {
        int left = AudioSettings.outputSampleRate;
        while (left > 0)
        {
            // The last block is shorter: at 48000 Hz, 23 full blocks leave 896 frames.
            int n = Math.Min(left, 2048);
            AudioMixer.Mix(buffer, n);
            left -= n;
        }
    }
}
