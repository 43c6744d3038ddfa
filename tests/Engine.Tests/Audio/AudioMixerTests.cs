/*
 * Checks how mixer groups, exposed parameters and snapshots change what a routed source sounds
 * like. Routed starts a looping clip of constant level 1 through the "Sfx" group, so the last
 * mixed sample equals the total gain and can be compared with the decibel settings. A host must
 * exist before Routed is called. Mixing is pulled by hand with Mix, while snapshot transitions
 * move on with host steps.
 */
using System.Numerics;
using static Tarvel.Engine.Tests.Audio.AudioFixture;

namespace Tarvel.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Blend 0 keeps distance and direction out of the result, and looping keeps the clip from
    /// running out in the middle of a test.
    /// </summary>
    static (AudioMixer mixer, AudioMixerGroup sfx, AudioSource source) Routed()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("Sfx");
        var s = Source(Vector3.Zero, blend: 0f);
        s.outputAudioMixerGroup = sfx;
        s.clip = Level();
        s.loop = true;
        s.Play();
        return (mixer, sfx, s);
    }

    [Fact]
    public void Group_volumes_in_decibels_scale_their_sources_down_the_tree()
    {
        using var host = new HeadlessHost();
        var (mixer, sfx, _) = Routed();
        // A gain is 10^(dB / 20): -6.0206 gives 0.5 and -12.0412 gives 0.25, and parent and child
        // multiply to 0.125.
        mixer.masterGroup.volume = -6.0206f;
        sfx.volume = -12.0412f;

        Assert.Equal(0.125f, Last(Mix(512), 0), 4);

        // The floor counts as true silence: the result is exactly 0, not the 0.0001 that the
        // formula would give.
        sfx.volume = -80f;
        Assert.Equal(0f, Last(Mix(512), 0));
    }

    [Fact]
    public void Exposed_parameters_set_get_and_answer_when_missing()
    {
        using var host = new HeadlessHost();
        var (mixer, sfx, s) = Routed();
        mixer.ExposeParameter("SfxVolume", sfx, AudioMixerControl.Volume);
        mixer.ExposeParameter("SfxPitch", sfx, AudioMixerControl.Pitch);

        Assert.True(mixer.SetFloat("SfxVolume", -20f));
        Assert.True(mixer.GetFloat("SfxVolume", out float db));
        Assert.Equal(-20f, db);
        Assert.Equal(0.1f, Last(Mix(512), 0), 4);

        // Negative infinity is kept and read back as it was set, and mixes to exactly 0.
        Assert.True(mixer.SetFloat("SfxVolume", float.NegativeInfinity));
        Assert.True(mixer.GetFloat("SfxVolume", out db));
        Assert.Equal(float.NegativeInfinity, db);
        Assert.Equal(0f, Last(Mix(512), 0));

        Assert.True(mixer.SetFloat("SfxPitch", 0.5f));
        float before = s.time;
        // A tenth of a second of output at half pitch moves the clip on by only 0.05 s.
        Mix(Rate / 10);
        Assert.Equal(0.05f, s.time - before, 3);

        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.GetFloat("Nope", out float none));
        Assert.Equal(0f, none);
        Assert.False(mixer.ClearFloat("Nope"));
    }

    [Fact]
    public void Snapshot_transition_reaches_its_values_on_time_in_unscaled_time()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (mixer, sfx, _) = Routed();
        var game = mixer.AddSnapshot("Game");
        var pause = mixer.AddSnapshot("Pause");
        pause.SetVolume(sfx, -40f);
        pause.SetPitch(sfx, 0.5f);
        // With game time stopped, the transition can move only on unscaled time.
        Time.timeScale = 0f;

        pause.TransitionTo(1f);
        // 25 frames of 0.02 s are half the second: halfway from 0 to -40 dB is -20, and halfway
        // from pitch 1 to 0.5 is 0.75.
        host.Step(25);
        Assert.Equal(-20f, sfx.volume, 3);
        Assert.Equal(0.75f, sfx.pitch, 3);
        host.Step(24);
        Assert.True(sfx.volume > -40f);
        host.Step(1);
        // Compared without tolerance: the 50th frame has to land on the target itself.
        Assert.Equal(-40f, sfx.volume);
        Assert.Equal(0.5f, sfx.pitch);
        Assert.Equal(0.01f, Last(Mix(512), 0), 4);

        // A zero duration applies at once, without a host step.
        game.TransitionTo(0f);
        Assert.Equal(0f, sfx.volume);
        Assert.Same(pause, mixer.FindSnapshot("Pause"));
    }

    [Fact]
    public void A_parameter_set_from_code_holds_against_snapshots_until_cleared()
    {
        using var host = new HeadlessHost();
        var (mixer, sfx, _) = Routed();
        mixer.ExposeParameter("SfxVolume", sfx, AudioMixerControl.Volume);
        var quiet = mixer.AddSnapshot("Quiet");
        quiet.SetVolume(sfx, -30f);

        mixer.SetFloat("SfxVolume", -6f);
        quiet.TransitionTo(0f);
        // The snapshot's -30 is held back, not lost: clearing the parameter below brings it out
        // with no new transition.
        Assert.Equal(-6f, sfx.volume);

        mixer.ClearFloat("SfxVolume");
        Assert.Equal(-30f, sfx.volume);
    }

    [Fact]
    public void Groups_of_a_destroyed_mixer_no_longer_touch_their_sources()
    {
        using var host = new HeadlessHost();
        var (mixer, sfx, _) = Routed();
        // Muted first, so the full level at the end proves that the source skips its dead group
        // and is not silenced by it.
        sfx.volume = -80f;

        EngineObject.DestroyImmediate(mixer);

        Assert.False(sfx.IsAlive());
        Assert.Equal(1f, Last(Mix(512), 0));
    }
}
