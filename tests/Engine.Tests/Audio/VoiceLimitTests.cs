/*
 * Checks the cap on audible voices and that a warm mixer allocates nothing. Playing starts a flat,
 * unpositioned source whose level adds directly to the output, so the sum tells which voices were
 * heard. Sources over the cap still count as playing and keep their time.
 */
using System.Numerics;
using static Tarvel.Engine.Tests.Audio.AudioFixture;

namespace Tarvel.Engine.Tests.Audio;

public class VoiceLimitTests
{
    static AudioSource Playing(AudioClip clip, int priority, float volume)
    {
        var s = Source(Vector3.Zero, blend: 0f);
        s.clip = clip;
        s.priority = priority;
        s.volume = volume;
        s.Play();
        return s;
    }

    [Fact]
    public void Beyond_32_voices_the_lowest_priority_then_the_quietest_wait_silently()
    {
        using var host = new HeadlessHost();
        // At 1/64 each, 32 full voices add up to 0.5, so the sum stays clear of full scale and can
        // be read as a count.
        var clip = Level(level: 1f / 64f);
        for (int i = 0; i < 30; i++) Playing(clip, 128, 1f);
        var quiet = Playing(clip, 128, 0.5f);
        var loud = Playing(clip, 128, 1f);
        var louder = Playing(clip, 128, 1f);
        var unimportant = Playing(clip, 200, 1f);
        // 35 sources now compete for 32 places, and a lower number ranks higher whatever the
        // volume. Besides the two named below, one of the 32 full ones waits too.
        var important = Playing(clip, 10, 0.25f);

        var mix = Mix(512);

        // 32 heard: the important quiet one, then 31 full ones; the half-volume and the priority-200 ones wait.
        Assert.Equal((31f + 0.25f) / 64f, Last(mix, 0), 4);
        Assert.True(quiet.isPlaying && unimportant.isPlaying && loud.isPlaying && louder.isPlaying && important.isPlaying);

        // 33 remain, so one still waits: the 31 full ones and the half-volume one are heard, and
        // priority 200 stays out.
        important.Stop();
        louder.Stop();
        mix = Mix(512);
        Assert.Equal(31.5f / 64f, Last(mix, 0), 4);
        // The quiet source sat out the first block, yet its time matches: waiting voices move on
        // silently.
        Assert.Equal(quiet.time, loud.time, 4);
    }

    [Fact]
    public void Mixing_many_voices_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        Listener();
        var clip = Sine(300f, 0.1f, 2f, frequency: 22050);
        for (int i = 0; i < 48; i++)
        {
            var s = Source(new Vector3(i - 24, 0, 3), blend: i % 2);
            s.clip = clip;
            s.loop = true;
            s.pitch = 0.9f + i * 0.01f;
            s.Play();
            s.PlayOneShot(clip, 0.5f);
        }
        // 70 blocks of 2048 frames are about 2.99 s, while the 2 s clip lasts about 2.2 s even at
        // the slowest pitch of 0.9.
        var buffer = new float[2048 * 2];
        // Warm past the end of the one-shots so that every path of the mix has run once.
        for (int i = 0; i < 70; i++) AudioMixer.Mix(buffer, 2048);

        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 20; i++) AudioMixer.Mix(buffer, 2048); }));
    }
}
