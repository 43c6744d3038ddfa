/*
 * Tests the playback of remote runners in DockOnline.Peer without a host or a network. Heard
 * stores timed positions and adapts the delay to their spacing, Where reads the track at a given
 * time, and Step moves a drawn body toward the track at the delayed time. The tests pass in all
 * times themselves, so the numbers can be worked out by hand.
 */
using System.Numerics;

namespace Tarvel.Game.Tests;

public sealed class SmoothingTests : RoomTest
{
    /// <summary>
    /// The null fighter is enough here because the tests use just the sample and position
    /// arithmetic.
    /// </summary>
    static DockOnline.Peer Peer() => new(null!);

    [Theory]
    [InlineData(0.05f, 0.06f)]
    [InlineData(0.2f, 0.13f)]
    [InlineData(0.02f, 0.05f)]
    public void The_playback_delay_follows_the_sample_spacing_within_its_limits(float every, float delay)
    {
        var peer = Peer();
        // 200 samples let the average spacing settle: 0.05 s gives a delay of 0.06, while 0.2 s
        // stops at the upper limit of 0.13 and 0.02 s at the lower limit of 0.05.
        for (int i = 0; i < 200; i++) peer.Heard(new Vector3(i * 0.3f, 0f, 0f), i * every);
        Assert.Equal(delay, peer.Delay, 3);
        Assert.Equal(DockOnline.Peer.Capacity, peer.count);
    }

    [Fact]
    public void Identical_positions_are_not_buffered_and_the_body_holds_its_place()
    {
        var peer = Peer();
        var here = new Vector3(2f, 1f, 3f);
        for (int i = 0; i < 20; i++) peer.Heard(here, i * 0.05f);
        Assert.Equal(1, peer.count);
        var at = here;
        for (int i = 0; i < 60; i++) at = peer.Step(at, 1f + i / 60f, 1 / 60f);
        Arena.Near(here, at);
    }

    [Fact]
    public void Where_interpolates_between_samples_without_extrapolating()
    {
        var peer = Peer();
        peer.destination = new Vector3(9f, 9f, 9f);
        Arena.Near(peer.destination, peer.Where(1f));
        peer.Heard(new Vector3(0f, 0f, 0f), 1f);
        peer.Heard(new Vector3(1f, 0f, 0f), 1.1f);
        peer.Heard(new Vector3(3f, 0f, 0f), 1.2f);
        // Times outside the samples hold the nearest end. Inside, 1.05 is halfway from 0 to 1 and
        // gives 0.5, and 1.15 is halfway from 1 to 3 and gives 2.
        Arena.Near(Vector3.Zero, peer.Where(0.5f));
        Arena.Near(new Vector3(0.5f, 0f, 0f), peer.Where(1.05f), 1e-4f);
        Arena.Near(new Vector3(2f, 0f, 0f), peer.Where(1.15f), 1e-4f);
        Arena.Near(new Vector3(3f, 0f, 0f), peer.Where(5f));
    }

    [Fact]
    public void A_pause_restarts_the_buffer_and_a_jump_over_12_m_clears_it()
    {
        var peer = Peer();
        peer.Heard(Vector3.Zero, 0f);
        peer.Heard(Vector3.UnitX, 0.05f);
        peer.Heard(new Vector3(2f, 0f, 0f), 0.5f);
        Assert.Equal(2, peer.count);
        // The average starts at 0.06 and moves 15 percent toward the 0.05 gap, giving 0.0585, so
        // the older of the two entries is timed at 0.4415.
        Assert.Equal(0.5f - (0.06f + (0.05f - 0.06f) * 0.15f), peer.heard[0], 4);
        peer.Heard(new Vector3(20f, 0f, 0f), 0.55f);
        Assert.Equal(1, peer.count);
    }

    [Fact]
    public void A_body_more_than_4_m_behind_snaps_and_a_new_life_starts_afresh()
    {
        var peer = Peer();
        for (int i = 0; i < 10; i++) peer.Heard(new Vector3(0f, 0f, i * 0.01f), i * 0.05f);
        // The step from 0.09 to 5 is 4.91 m: under 12, so the buffer survives, but over 4, so the
        // drawn body snaps and its velocity is cleared.
        peer.Heard(new Vector3(0f, 0f, 5f), 0.5f);
        var drawn = new Vector3(0f, 0f, 0.09f);
        peer.going = new Vector3(0f, 0f, 1f);
        Arena.Near(new Vector3(0f, 0f, 5f), peer.Step(drawn, 1f, 1 / 60f));
        Assert.Equal(Vector3.Zero, peer.going);

        // This sample is 3.9 m ahead, under the 4 m limit, so the body must glide toward it and
        // not land on 8.9 in one frame.
        peer.Heard(new Vector3(0f, 0f, 8.9f), 1.02f);
        var behind = new Vector3(0f, 0f, 5f);
        var step = peer.Step(behind, 2f, 1 / 60f);
        Assert.InRange(step.Z, 5f, 8.8f);

        peer.Forget();
        Assert.Equal(0, peer.count);
        Assert.Equal(Vector3.Zero, peer.going);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_runner_never_leads_its_buffered_track_by_more_than_30_cm(int fps)
    {
        var peer = Peer();
        var dir = Vector3.Normalize(new Vector3(1f, 0f, 0.4f));
        const float speed = 7f;
        float dt = 1f / fps;
        var at = Vector3.Zero;
        float nextSample = 0f;
        // Seeding with the frame rate gives each case the same jitter on every run.
        var random = new Random(fps);
        for (float now = 0f; now < 6f; now += dt)
        {
            while (nextSample <= now)
            {
                // The position belongs to the sample's own time but is stamped with the frame's
                // time, as a line is noticed only when a frame runs. The lower the frame rate, the
                // larger this error.
                peer.Heard(dir * speed * nextSample, now);
                nextSample += 0.05f + (float)(random.NextDouble() - 0.5) * 0.02f;
            }
            at = peer.Step(at, now, dt);
            var track = peer.Where(now - peer.Delay);
            // Projecting onto the running direction makes a positive value mean ahead of the
            // track; trailing gives a negative value and passes.
            float lead = Vector3.Dot(at - track, dir);
            Assert.True(lead <= 0.3f + 1e-3f, $"lead {lead} at {now}");
        }
        // This rules out a body that passes the lead check by lagging: after 42 m it must be
        // within 2 m, about 0.29 s at 7 m/s.
        Assert.True(Vector3.Distance(at, dir * speed * 6f) < 2f);
    }
}
