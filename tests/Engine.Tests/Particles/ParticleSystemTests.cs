/*
 * Pins down how ParticleSystem emits, moves, ages and removes particles, and how its modules,
 * playback calls and recording behave. Each test creates a HeadlessHost first, sets up systems and
 * then advances game time with host.Step, so results depend on the number of frames and not on the
 * clock. Most use HandFed, which leaves emission to explicit Emit calls; tests of rates, bursts,
 * prewarming and defaults start from a bare component instead. Live reads the particles back for
 * comparison.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// A power of two is exact in floating point, so 64 steps add up to exactly 1 second and lives
    /// end on a predictable frame.
    /// </summary>
    const float Frame = 1f / 64f;

    /// <summary>A system fed by hand, as effects code builds them: world space, no shape, no emission, started.</summary>
    static ParticleSystem HandFed(int capacity = 100, float gravity = 0f, string name = "Sparks")
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        // Clears before configuring and plays only once the settings are in place. This clear
        // raises clearCount to 1, which tests that check the counter must include.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        var main = ps.main;
        main.maxParticles = capacity;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.gravityModifier = gravity;
        main.startSpeed = 0f;
        main.scalingMode = ParticleSystemScalingMode.Shape;
        // With emission and shape off, only Emit adds particles, and they appear exactly at the
        // given position.
        ps.emission.enabled = false;
        ps.shape.enabled = false;
        ps.Play();
        return ps;
    }

    static ParticleEmitParams At(Vector3 position, float life, float size = 1f, Vector3 velocity = default) =>
        new() { position = position, startLifetime = life, startSize = size, velocity = velocity };

    /// <summary>
    /// The array has one slot per live particle, oldest first, and is new on each call.
    /// </summary>
    static Particle[] Live(ParticleSystem ps)
    {
        var buffer = new Particle[ps.particleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void Particles_emitted_with_a_life_expire_on_time()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var ps = HandFed();
        // A life of 0.25 seconds lasts 16 frames. After 8 + 7 steps the first particle has one
        // frame left, and the 16th step removes it. The later pair is then 8 frames old with 0.125
        // seconds to go, and 8 more steps empty the system.
        ps.Emit(At(Vector3.Zero, life: 0.25f), 1);
        host.Step(8);
        ps.Emit(At(Vector3.Zero, life: 0.25f), 2);

        host.Step(7);
        Assert.Equal(3, ps.particleCount);
        host.Step(1);
        Assert.Equal(2, ps.particleCount);
        Assert.Equal(0.125f, Live(ps)[0].remainingLifetime, 5);
        host.Step(8);
        Assert.Equal(0, ps.particleCount);
        // Running empty does not end playback here, unlike the finished one-shot cycle tested
        // further down.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void The_count_never_passes_the_maximum_and_the_oldest_make_room()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var ps = HandFed(capacity: 5);
        // The size doubles as a serial number: of 1 to 8, the first three are pushed out and 4 to
        // 8 remain in order of age.
        for (int i = 1; i <= 8; i++) ps.Emit(At(Vector3.Zero, life: 1f, size: i), 1);
        Assert.Equal(5, ps.particleCount);
        Assert.Equal([4f, 5f, 6f, 7f, 8f], Live(ps).Select(p => p.startSize));

        // The longer life rules out expiry during the three steps, so the count of 5 is the work
        // of the limit alone.
        ps.main.startLifetime = 2f;
        ps.Emit(30);
        host.Step(3);
        Assert.Equal(5, ps.particleCount);

        // Lowering the maximum trims the surplus immediately; no step lies between this line and
        // the check.
        ps.main.maxParticles = 2;
        Assert.Equal(2, ps.particleCount);
        Assert.Equal(2, ps.GetParticles(new Particle[10]));
    }

    [Fact]
    public void Gravity_drag_and_velocity_over_life_move_particles_in_game_time()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var falling = HandFed(gravity: 1f);
        falling.Emit(At(Vector3.Zero, life: 5f), 1);
        var rising = HandFed(gravity: -0.5f);
        rising.Emit(At(Vector3.Zero, life: 5f), 1);
        var drifting = HandFed();
        var vol = drifting.velocityOverLifetime;
        vol.enabled = true;
        vol.space = ParticleSystemSimulationSpace.World;
        // Each particle draws its own speed from this range. After 1 second its X position equals
        // that speed, which is why the range check below uses the same numbers.
        vol.x = new MinMaxCurve(0.12f, 0.34f);
        drifting.Emit(At(Vector3.Zero, life: 5f), 20);
        var dragged = HandFed();
        dragged.limitVelocityOverLifetime.enabled = true;
        // Drag of 1 takes away speed in proportion to the speed. One second leaves about 10 / e =
        // 3.68, or 3.65 when applied in 64 steps, and the accepted range covers both.
        dragged.limitVelocityOverLifetime.drag = 1f;
        dragged.Emit(At(Vector3.Zero, life: 5f, velocity: new Vector3(0, 0, 10f)), 1);

        host.Step(64);

        Assert.Equal(-9.81f, Live(falling)[0].velocity.Y, 3);
        // Velocity is updated before position in a step, so the fall is a little longer than half
        // of g. The sum over 64 steps is 9.81 * 64 * 65 / 2 / 64², about 4.98, and the factor 1 +
        // Frame expresses that excess.
        Assert.Equal(-9.81f * 0.5f * (1f + Frame), Live(falling)[0].position.Y, 2);
        Assert.Equal(4.905f, Live(rising)[0].velocity.Y, 3);
        var xs = Live(drifting).Select(p => p.position.X).ToArray();
        Assert.All(xs, x => Assert.InRange(x, 0.12f - 1e-4f, 0.34f + 1e-4f));
        // A visible spread shows that the 20 particles did not share a single random value.
        Assert.True(xs.Max() - xs.Min() > 0.05f);
        Assert.InRange(Live(dragged)[0].velocity.Z, 3.5f, 3.8f);

        // Frames still run, but game time stands still, so neither motion nor ageing may go on.
        Time.timeScale = 0f;
        var before = Live(falling)[0];
        host.Step(10);
        Assert.Equal(before.position, Live(falling)[0].position);
        Assert.Equal(before.remainingLifetime, Live(falling)[0].remainingLifetime);
    }

    [Fact]
    public void Rate_and_bursts_emit_while_playing_and_a_one_shot_cycle_finishes()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var ps = new SceneObject("Puffs").AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1f;
        main.loop = false;
        main.startLifetime = 0.5f;
        ps.emission.rateOverTime = 10f;
        // Three particles at the start and two at half time, on top of the steady rate of 10 per
        // second.
        ps.emission.SetBursts([new ParticleBurst(0f, 3f, 3f), new ParticleBurst(0.5f, 2f)]);
        ps.Play();

        host.Step(32);
        // At 0.5 seconds the rate has given 5 particles. The second burst is due at exactly this
        // moment and fires only in the following step.
        Assert.Equal(3 + 5, ps.emittedTotal);
        host.Step(32);
        Assert.Equal(3 + 10 + 2, ps.emittedTotal);
        // The cycle is over, so emission has ended, but the last particles live on for up to 0.5
        // seconds and keep the system playing. The 40 steps below cover 0.625 seconds, enough for
        // them to expire.
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        host.Step(40);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Looping_bursts_fire_again_every_cycle()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var ps = new SceneObject("Beat").AddComponent<ParticleSystem>();
        ps.main.duration = 0.5f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new ParticleBurst(0f, 4f)]);
        ps.Play();

        // One second holds two cycles of 0.5 seconds with 4 particles each; the burst that would
        // open a third cycle has not fired yet.
        host.Step(64);

        Assert.Equal(8, ps.emittedTotal);
        // A burst built with a single count uses it as the maximum too.
        Assert.Equal(4, ps.emission.GetBurst(0).maxCount);
    }

    [Fact]
    public void Box_shape_places_particles_inside_the_box_around_the_object()
    {
        using var host = new HeadlessHost();
        var ps = HandFed(capacity: 200);
        // The box is centred on the object plus the shape's own offset: X runs from 10 - 10 to 10
        // + 10, Y from 2 - 0.5 to 2 + 0.5 and Z from -20 to 20. World space simulation does not
        // change where particles are born.
        ps.transform.position = new Vector3(10, 0, 0);
        ps.shape.enabled = true;
        ps.shape.position = new Vector3(0, 2, 0);
        ps.shape.scale = new Vector3(20, 1, 40);
        ps.main.startLifetime = new MinMaxCurve(7f, 11f);

        // The plain count overload takes position and life from the shape and main modules, and it
        // works although the emission module is off.
        ps.Emit(200);

        var all = Live(ps);
        Assert.All(all, p =>
        {
            Assert.InRange(p.position.X, 0f, 20f);
            Assert.InRange(p.position.Y, 1.5f, 2.5f);
            Assert.InRange(p.position.Z, -20f, 20f);
            Assert.InRange(p.startLifetime, 7f, 11f);
        });
    }

    [Fact]
    public void Play_stop_clear_and_pause_reach_nested_systems()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var root = HandFed(name: "Blast");
        var child = HandFed(name: "Smoke");
        child.transform.SetParent(root.transform);
        root.Stop();
        // HandFed left the child playing, so it is stopped explicitly; only root.Play can then
        // account for the next check.
        child.Stop();
        root.Play();
        Assert.True(child.isPlaying);

        root.Emit(At(Vector3.Zero, 1f), 2);
        child.Emit(At(Vector3.Zero, 1f), 2);
        root.Pause();
        host.Step(10);
        // Exactly the initial life, so the pause reached the child before any of the 10 steps
        // could age it.
        Assert.Equal(1f, Live(child)[0].remainingLifetime);
        root.Play();
        root.Clear();
        Assert.Equal((0, 0), (root.particleCount, child.particleCount));
        // One clear comes from HandFed and one from root.Clear; the plain Stop calls do not count.
        Assert.Equal(2, child.clearCount);

        // Passing false limits the stop to this system, and the child carries on.
        root.Stop(false);
        Assert.False(root.isPlaying);
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void Simulate_fast_forwards_and_play_goes_on_from_there()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var ps = new SceneObject("Mist").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 4f;
        ps.emission.rateOverTime = 10f;

        // Two seconds at 10 per second give 20 particles, and a life of 4 seconds keeps the first
        // ones alive. The lower bound of 19 leaves room for rounding when time is accumulated.
        ps.Simulate(2f, true, true);

        Assert.InRange(ps.particleCount, 19, 20);
        // Simulate leaves the system paused, so the 5 steps that follow change nothing until Play
        // is called.
        Assert.True(ps.isPaused);
        host.Step(5);
        Assert.InRange(ps.particleCount, 19, 20);
        ps.Play();
        host.Step(64);
        // One more second adds 10 particles to the simulated 20; a restart from zero would show
        // only about 10.
        Assert.InRange(ps.particleCount, 29, 30);
    }

    [Fact]
    public void Prewarmed_loop_starts_full()
    {
        using var host = new HeadlessHost();
        var ps = new SceneObject("Motes").AddComponent<ParticleSystem>();
        ps.main.duration = 5f;
        ps.main.prewarm = true;
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 11f;

        // Play itself runs the prewarming, as no frame is stepped here. One cycle of 5 seconds at
        // 11 per second gives 55 particles, and their life of 10 seconds outlasts it.
        ps.Play();

        Assert.InRange(ps.particleCount, 54, 55);
    }

    [Fact]
    public void Fade_gradient_and_grow_curve_shape_colour_and_size_over_life()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var ps = HandFed();
        var gradient = new Gradient();
        // The white colour keys leave the start colour's red, green and blue unchanged; only alpha
        // varies, full until 15 percent of life and then falling to 0.
        gradient.SetKeys(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.15f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = gradient;
        ps.sizeOverLifetime.enabled = true;
        // The curve is a multiplier on the start size: 2 / 2.8 = 0.714 at birth, growing to 2 at
        // the end of life.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 1f / 2.8f, 1f, 1f));
        ps.Emit(new ParticleEmitParams { position = Vector3.Zero, startLifetime = 1f, startSize = 2f, startColor = new Color32(200, 100, 50, 255) }, 1);

        var born = Live(ps)[0];
        Assert.Equal(2f / 2.8f, born.GetCurrentSize(ps), 4);
        Assert.Equal(new Color32(200, 100, 50, 255), born.GetCurrentColor(ps));
        // Four frames of 0.125 seconds reach half of life. The eased curve is then midway between
        // 0.357 and 1, so the size is 2 * 0.679 = 1.357. Alpha is (1 - 0.5) / 0.85 = 0.588 of 255,
        // which is 150.
        host.Step(4);
        var half = Live(ps)[0];
        Assert.Equal(1.357f, half.GetCurrentSize(ps), 2);
        Assert.Equal((byte)150, half.GetCurrentColor(ps).a);
        Assert.Equal((byte)200, half.GetCurrentColor(ps).r);
    }

    [Fact]
    public void Records_read_and_written_by_hand_keep_saturated_colours_and_lives()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var ps = HandFed(capacity: 3);
        var halos = new Particle[]
        {
            new() { position = new Vector3(1, 2, 3), startColor = new Color(2.4f, 0.22f, 0.16f, 1f), startSize = 1.7f, remainingLifetime = 500f, startLifetime = 1000f },
            new() { position = new Vector3(4, 5, 6), startColor = Color.white, startSize = 3.1f, remainingLifetime = 500f, startLifetime = 1000f },
            new() { remainingLifetime = 0f, startLifetime = 1f },
            new() { remainingLifetime = 9f, startLifetime = 10f },
        };

        // Four records go into a system with room for three, so the last is dropped although it
        // has 9 seconds left. The third has no life left and is gone after the step, which leaves
        // two.
        ps.SetParticles(halos, 4);
        host.Step();
        var back = new Particle[8];
        int n = ps.GetParticles(back);

        Assert.Equal(2, n);
        // Channels above 1 saturate, so 2.4 becomes 255; the others are scaled and rounded, 0.22 *
        // 255 to 56 and 0.16 * 255 to 41.
        Assert.Equal(new Color32(255, 56, 41, 255), back[0].startColor);
        Assert.Equal(500f - Frame, back[0].remainingLifetime, 4);
        // Ageing lowers only the remaining life; the start life must stay as written because age
        // is measured against it.
        Assert.Equal(1000f, back[0].startLifetime);
        Assert.Equal(new Vector3(4, 5, 6), back[1].position);
    }

    [Fact]
    public void Recording_keeps_what_was_emitted_and_cleared()
    {
        using var host = new HeadlessHost();
        // Recording is a static switch for the whole class of systems, set here before the first
        // emit.
        ParticleSystem.recordEmits = true;
        var ps = HandFed();
        ps.Emit(At(new Vector3(1, 0, 0), life: 0.3f, size: 0.05f, velocity: Vector3.UnitY), 14);
        ps.Emit(3);
        ps.Clear();

        // One record is kept per Emit call, not per particle, so 14 + 3 particles make two
        // records.
        Assert.Equal(2, ps.emitRecords.Count);
        var first = ps.emitRecords[0];
        Assert.Equal((14, true, new Vector3(1, 0, 0), Vector3.UnitY, 0.05f, 0.3f), (first.count, first.byHand, first.position, first.velocity, first.startSize, first.startLifetime));
        // Only particles emitted with explicit parameters are marked byHand; the plain count
        // overload is not.
        Assert.Equal((3, false), (ps.emitRecords[1].count, ps.emitRecords[1].byHand));
        Assert.Equal(17, ps.emittedTotal);
        Assert.Equal(2, ps.clearCount);

        ps.ResetRecording();
        Assert.Equal((0, 0, 0), (ps.emitRecords.Count, ps.emittedTotal, ps.clearCount));
    }

    [Fact]
    public void Templates_copy_with_their_modules_and_renderer()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Impact");
        var ps = template.AddComponent<ParticleSystem>();
        ps.emission.SetBursts([new ParticleBurst(0f, 2f, 5f)]);
        ps.main.duration = 0.2f;
        ps.textureSheetAnimation.enabled = true;
        ps.textureSheetAnimation.numTilesX = 5;
        ps.lights.enabled = true;
        var gradient = new Gradient();
        ps.colorOverLifetime.color = gradient;
        var renderer = template.GetComponent<ParticleSystemRenderer>()!;
        renderer.renderMode = ParticleSystemRenderMode.Stretch;
        renderer.velocityScale = 0.05f;
        renderer.sharedMaterial = new Material(Shader.Find("VidOvuz/Fx"));

        var copy = SceneObject.Instantiate(template);
        var cps = copy.GetComponent<ParticleSystem>()!;
        var cr = copy.GetComponent<ParticleSystemRenderer>()!;

        // Adding a ParticleSystem brings its renderer along, so copying both components must not
        // end with two renderers.
        Assert.Single(copy.GetComponents<ParticleSystemRenderer>());
        Assert.Equal((2f, 5f), (cps.emission.GetBurst(0).minCount, cps.emission.GetBurst(0).maxCount));
        Assert.Equal((0.2f, 5, true), (cps.main.duration, cps.textureSheetAnimation.numTilesX, cps.lights.enabled));
        // The gradient is cloned, so changing the copy's colours cannot alter the template.
        Assert.NotSame(gradient, cps.colorOverLifetime.color.gradient);
        Assert.Equal((ParticleSystemRenderMode.Stretch, 0.05f, ShadowCastingMode.Off, false),
            (cr.renderMode, cr.velocityScale, cr.shadowCastingMode, cr.receiveShadows));
        // The material, in contrast, stays one shared object.
        Assert.Same(renderer.sharedMaterial, cr.sharedMaterial);
        // Halving the copy's rate must leave the template at its default of 10, which shows that
        // the two do not share module state.
        cps.emission.rateOverTimeMultiplier *= 0.5f;
        Assert.Equal(10f, ps.emission.rateOverTime.constant);
        Assert.Equal(5f, cps.emission.rateOverTime.constant);
    }

    [Fact]
    public void Local_space_particles_move_with_their_object()
    {
        using var host = new HeadlessHost();
        // A bare component is used because HandFed would switch to world space, where particles
        // stay behind when the object moves.
        var ps = new SceneObject("Trail").AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.Emit(new ParticleEmitParams { position = new Vector3(0, 1, 0), startLifetime = 5f }, 1);

        ps.transform.position = new Vector3(10, 0, 0);

        // The particle was emitted at local (0, 1, 0), so the object's move by 10 along X carries
        // it to (10, 1, 0) with no step in between.
        Assert.Equal(new Vector3(10, 1, 0), ps.GetComponent<ParticleSystemRenderer>()!.bounds.center);
    }

    [Fact]
    public void Play_on_awake_is_off_unless_set()
    {
        using var host = new HeadlessHost();
        var quiet = new SceneObject("Quiet").AddComponent<ParticleSystem>();
        var so = new SceneObject("Loud");
        // The object is inactive while the component is added, so waking is delayed until
        // SetActive(true) and the flag is already set by then.
        so.SetActive(false);
        var loud = so.AddComponent<ParticleSystem>();
        loud.main.playOnAwake = true;
        so.SetActive(true);

        Assert.False(quiet.isPlaying);
        Assert.True(loud.isPlaying);
    }
}
