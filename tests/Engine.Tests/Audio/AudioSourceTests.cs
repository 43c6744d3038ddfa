/*
 * Checks AudioSource playback by pulling blocks from the mixer and reading the samples back. Most
 * tests use a clip of constant level, so an output sample is the product of the gains under test,
 * and clip times follow from frames mixed at 48000 a second. Time moves on either through Mix or
 * through host steps, and a test that counts time uses one of the two. Positional tests add a
 * listener at the origin, while those with blend 0 leave distance and direction out.
 */
using System.Numerics;
using static Tarvel.Engine.Tests.Audio.AudioFixture;

namespace Tarvel.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(1f, 1f, 0.8f)]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(1f, 0.25f, 0.2f)]
    public void Sine_at_full_volume_mixes_to_its_peak_scaled_by_source_and_listener_volume(float volume, float master, float expected)
    {
        using var host = new HeadlessHost();
        Listener();
        AudioListener.volume = master;
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Sine(441f, 0.8f, 0.5f, frequency: 22050);
        s.volume = volume;
        s.Play();

        // A tenth of a second holds about 44 cycles, enough to meet the peak. The clip's 22050
        // rate is resampled on the way, and the first 256 frames are skipped because the gain may
        // still be ramping.
        var mix = Mix(4800);

        Assert.Equal(expected, Peak(mix, 0, from: 256), 2);
        Assert.Equal(expected, Peak(mix, 1, from: 256), 2);
    }

    /// <summary>
    /// Linear falls from 1 at the minimum to 0 at the maximum: 1 - (17.5 - 3) / (32 - 3) = 0.5.
    /// Logarithmic is minimum over distance, 3 / 6 = 0.5, and beyond the maximum it holds 3 / 32
    /// instead of going silent. Closer than the minimum is full level.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 3f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 17.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 32f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 3f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 32f, 3f / 32f)]
    [InlineData(AudioRolloffMode.Logarithmic, 90f, 3f / 32f)]
    public void Positional_source_fades_by_its_rolloff_between_min_and_max_distance(AudioRolloffMode mode, float distance, float gain)
    {
        using var host = new HeadlessHost();
        Listener();
        // Straight ahead of the listener, so both channels get the same gain and only distance
        // counts.
        var s = Source(new Vector3(0, 0, distance));
        s.minDistance = 3f;
        s.maxDistance = 32f;
        s.rolloffMode = mode;
        s.volume = 0.8f;
        s.clip = Level();
        s.Play();

        var mix = Mix(1024);

        Assert.Equal(0.8f * gain, Last(mix, 0), 4);
        Assert.Equal(0.8f * gain, Last(mix, 1), 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(16f, 0.75f)]
    [InlineData(32f, 0.5f)]
    [InlineData(64f, 0.5f)]
    public void Custom_rolloff_follows_its_curve_over_the_share_of_the_maximum_distance(float distance, float gain)
    {
        using var host = new HeadlessHost();
        Listener();
        var s = Source(new Vector3(0, 0, distance));
        s.maxDistance = 32f;
        s.rolloffMode = AudioRolloffMode.Custom;
        // The curve is read at distance / maxDistance: 16 / 32 = 0.5 gives 0.75. At 64 the share
        // is past the last key and the end value 0.5 holds.
        s.customRolloffCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        s.clip = Level();
        s.Play();

        Assert.Equal(gain, Last(Mix(512), 0), 4);
    }

    [Fact]
    public void Partial_spatial_blend_keeps_part_of_the_2D_level_beyond_the_maximum()
    {
        using var host = new HeadlessHost();
        Listener();
        // Beyond 32 the spatial share is silent, leaving the flat share of 1 - 0.91 = 0.09.
        var s = Source(new Vector3(0, 0, 100f), blend: 0.91f);
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 3f;
        s.maxDistance = 32f;
        s.clip = Level();
        s.Play();

        Assert.Equal(0.09f, Last(Mix(512), 0), 4);
    }

    [Fact]
    public void Pitch_two_plays_a_clip_in_half_its_length()
    {
        using var host = new HeadlessHost();
        Listener();
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Level(seconds: 1f, frequency: 22050);
        s.pitch = 2f;
        s.Play();

        int frames = 0;
        var buffer = new float[480 * 2];
        // The frame limit ends the loop even if the source never stops, so a failure shows up as a
        // wrong count and not as a hang.
        while (s.isPlaying && frames < Rate * 2)
        {
            AudioMixer.Mix(buffer, 480);
            frames += 480;
        }

        // One second at pitch 2 is 24000 frames. The end is noticed only between blocks, hence the
        // allowance of one block.
        Assert.InRange(frames, Rate / 2, Rate / 2 + 480);
    }

    [Fact]
    public void Sounds_play_out_in_headless_frames_without_anyone_reading_the_mix()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Level(seconds: 0.5f);
        s.Play();

        // 24 frames of 0.02 s reach 0.48 s of a 0.5 s clip; two more pass its end. No Mix is
        // called, so the host itself moves the voices on.
        host.Step(24);
        Assert.True(s.isPlaying);
        Assert.Equal(0.48f, s.time, 3);
        host.Step(2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shot_follows_its_source_and_is_panned_by_direction()
    {
        using var host = new HeadlessHost();
        Listener();
        var s = Source(new Vector3(-5f, 0, 0));
        // The source is 5 away, inside this distance, so nothing is lost to rolloff and the
        // channels differ by direction alone: the far ear gets 0.4 of the near one.
        s.minDistance = 10f;
        s.PlayOneShot(Level(), 0.5f);

        var left = Mix(1024);
        s.transform.position = new Vector3(5f, 0, 0);
        // This block is thrown away to let the gains ramp from the left side to the right before
        // the next one is measured.
        Mix(512);
        var right = Mix(512);

        Assert.Equal(0.5f, Last(left, 0), 4);
        Assert.Equal(0.5f * 0.4f, Last(left, 1), 4);
        Assert.Equal(0.5f * 0.4f, Last(right, 0), 4);
        Assert.Equal(0.5f, Last(right, 1), 4);
    }

    [Fact]
    public void Play_cuts_only_the_previous_main_clip_and_one_shots_overlap()
    {
        using var host = new HeadlessHost();
        Listener();
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Level(level: 0.25f);
        s.Play();
        s.PlayOneShot(Level(level: 0.125f));
        s.PlayOneShot(Level(level: 0.125f));
        Mix(4800);

        s.Play();
        Assert.Equal(0f, s.time);
        // The restarted clip and both one-shots add up to 0.25 + 0.125 + 0.125. An uncut first
        // clip would give 0.75, and cut one-shots 0.25.
        Assert.Equal(0.5f, Last(Mix(512), 0), 4);

        // Stop, unlike Play, ends the one-shots too.
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, Last(Mix(512), 0));
    }

    [Fact]
    public void Looping_main_clip_wraps_while_a_plain_one_ends()
    {
        using var host = new HeadlessHost();
        var looped = Source(Vector3.Zero, blend: 0f);
        looped.clip = Level(seconds: 0.1f);
        looped.loop = true;
        looped.Play();
        var once = Source(Vector3.Zero, blend: 0f);
        once.clip = Level(seconds: 0.1f);
        once.Play();

        // A quarter of a second over a 0.1 s clip is two full rounds and 0.05 s into the third.
        Mix(Rate / 4);

        Assert.True(looped.isPlaying);
        Assert.Equal(0.05f, looped.time, 3);
        Assert.False(once.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_play_resumes_it()
    {
        using var host = new HeadlessHost();
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Level();
        s.Play();
        Mix(4800);
        s.Pause();
        Assert.False(s.isPlaying);
        // These 4800 frames pass while paused, so the time read after resuming is still the 0.1 s
        // from before.
        Assert.Equal(0f, Last(Mix(4800), 0));

        s.Play();

        Assert.True(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3);
    }

    [Fact]
    public void Time_seeks_the_main_clip_and_set_while_stopped_is_where_play_starts()
    {
        using var host = new HeadlessHost();
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Level(seconds: 2f);
        s.time = 1.5f;
        s.Play();
        Assert.Equal(1.5f, s.time, 3);

        // Seeking also works during playback: 0.25 s plus half a second of mixing gives 0.75.
        s.time = 0.25f;
        Mix(Rate / 2);

        Assert.Equal(0.75f, s.time, 3);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_or_its_clip_stops_the_sound()
    {
        using var host = new HeadlessHost();
        var a = Source(Vector3.Zero, blend: 0f);
        a.clip = Level();
        a.Play();
        a.PlayOneShot(Level());
        var b = Source(Vector3.Zero, blend: 0f);
        b.clip = Level();
        b.Play();
        var c = Source(Vector3.Zero, blend: 0f);
        var clip = Level();
        c.clip = clip;
        c.Play();

        // Three ways to end a sound: disable the source, destroy its scene object, or destroy the
        // clip beneath a live source. The first must take the one-shot along, or the peak below
        // would not be 0.
        a.enabled = false;
        EngineObject.DestroyImmediate(b.sceneObject);
        EngineObject.DestroyImmediate(clip);
        var mix = Mix(512);

        Assert.False(a.isPlaying);
        Assert.False(c.isPlaying);
        Assert.Equal(0f, Peak(mix, 0));
        a.enabled = true;
        a.Play();
        Assert.True(a.isPlaying);
    }

    [Fact]
    public void Missing_clips_and_disabled_sources_play_nothing_and_throw_nothing()
    {
        using var host = new HeadlessHost();
        var s = Source(Vector3.Zero);
        s.Play();
        s.PlayOneShot(null);
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        // With a valid clip in place, only the disabled state can keep this last Play from
        // starting a voice.
        s.clip = Level();
        s.enabled = false;
        s.Play();

        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioEngine.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("Radio");
        // Inactive while it is set up, so the clip and the flag are in place before the source
        // first wakes; an active object would wake with neither.
        so.SetActive(false);
        var s = so.AddComponent<AudioSource>();
        s.clip = Level();
        s.playOnAwake = true;

        so.SetActive(true);

        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Clip_played_at_a_point_sounds_there_and_plays_to_its_end_on_its_own()
    {
        using var host = new HeadlessHost();
        Listener();
        AudioSource.PlayClipAtPoint(Level(seconds: 0.05f), new Vector3(0, 0, 4f), 0.8f);

        var mix = Mix(Rate / 10);

        // Left sample of frame 1024, after the ramp and before the clip ends at frame 2400: 0.8 at
        // a distance of 4 gives 0.2.
        Assert.Equal(0.2f, mix[2 * 1024], 4);
        Assert.Equal(0f, Last(mix, 0));
        // The caller holds no source to stop, so the voice has to free itself at the end of the
        // clip.
        Assert.Equal(0, AudioEngine.ActiveVoices);
    }

    [Fact]
    public void Listener_pause_silences_the_mix_and_holds_every_sound()
    {
        using var host = new HeadlessHost();
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = Level();
        s.Play();
        Mix(4800);

        // The flag is static and works here without any listener in the scene.
        AudioListener.pause = true;
        var mix = Mix(4800);

        Assert.Equal(0f, Peak(mix, 0));
        // Still the 0.1 s mixed before the pause: the voice was held, not just muted.
        Assert.Equal(0.1f, s.time, 3);
    }

    [Fact]
    public void Copies_keep_the_source_settings()
    {
        using var host = new HeadlessHost();
        var s = Source(Vector3.Zero, blend: 0.91f);
        s.clip = Level();
        s.minDistance = 3f;
        s.maxDistance = 32f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.priority = 90;
        s.pitch = 1.2f;
        s.loop = true;

        var copy = SceneObject.Instantiate(s.sceneObject).GetComponent<AudioSource>()!;

        // The copy shares the same clip object; it does not get samples of its own.
        Assert.Same(s.clip, copy.clip);
        Assert.Equal((0.91f, 3f, 32f, AudioRolloffMode.Linear, 90, 1.2f, true),
            (copy.spatialBlend, copy.minDistance, copy.maxDistance, copy.rolloffMode, copy.priority, copy.pitch, copy.loop));
        Assert.False(copy.isPlaying);
    }
}
