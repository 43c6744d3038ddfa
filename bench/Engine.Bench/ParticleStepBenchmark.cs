/*
 * Measures one simulation step of a full particle system. Setup switches on the over-lifetime
 * modules, emits all the particles by hand and leaves them alive, so each timed step handles the
 * same number.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvel.Engine;

namespace Tarvel.Engine.Bench;

/// <summary>One headless frame with 5,000 live particles under gravity, drag, velocity, colour and size over life.</summary>
[MemoryDiagnoser]
public class ParticleStepBenchmark
{
    HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        var main = ps.main;
        main.maxParticles = 5000;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.gravityModifier = 1.1f;
        main.startSpeed = 0f;
        // With automatic emission off, the loop below alone decides the particle count, which
        // equals maxParticles.
        ps.emission.enabled = false;
        ps.limitVelocityOverLifetime.enabled = true;
        ps.limitVelocityOverLifetime.drag = 0.2f;
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.x = new MinMaxCurve(0.1f, 0.3f);
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = fade;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.3f));
        ps.Play();
        // A fixed seed gives the same starting cloud on each run.
        var rng = new RandomStream(5);
        // A lifetime of a million seconds keeps particles from expiring during the run, so their
        // age fraction stays near 0 on the colour and size curves.
        for (int i = 0; i < 5000; i++)
            ps.Emit(new ParticleEmitParams { position = rng.insideUnitSphere, velocity = rng.onUnitSphere * 3f, startSize = 0.05f, startLifetime = 1e6f }, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void SimulateOneFrame() => host!.Step();
}
