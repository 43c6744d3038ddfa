/*
 * Checks the walking feet, stance blends, smoothing, crawl and hit reactions of a fighter's motion
 * by posing it frame by frame. A test lays a floor, steps the host once and then makes a fighter
 * whose own frame is switched off, so the motion changes only when the test asks for it.
 * MotionFixture.Drive moves the body by its velocity, calls Pose and then runs the callback, which
 * therefore sees the finished pose of that frame. Pose takes the frame time as an argument, so
 * tests choose their own frame rate without touching the host's clock.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class GaitTests
{
    [Fact]
    public void Walking_plants_each_foot_and_holds_it_still_while_it_bears_weight()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        // Both feet start planted, so the first frame can already be compared with these points.
        var last = new[] { m.feet[0].plant, m.feet[1].plant };
        var steps = new int[2];
        var wasSwinging = new bool[2];
        float worstSlide = 0f, worstHeight = 0f;
        MotionFixture.Drive(f, 3f, 60f, new Vector3(0f, 0f, 2f), each: () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var step = m.feet[i];
                // Counts a step on the frame a foot leaves the ground, not on the frames it spends
                // in the air.
                if (step.swinging && !wasSwinging[i]) steps[i]++;
                // A foot is measured only when it was down in this frame and the one before. The
                // landing frame is left out, because the foot has just moved to its new place.
                if (!step.swinging && !wasSwinging[i])
                {
                    worstSlide = MathF.Max(worstSlide, Vector3.Distance(step.plant, last[i]));
                    // The floor is at height 0 and the foot point sits at the ankle, so a planted
                    // foot must be exactly the ankle height up.
                    worstHeight = MathF.Max(worstHeight, MathF.Abs(step.plant.Y - f.rig.ankle));
                }
                wasSwinging[i] = step.swinging;
                last[i] = step.plant;
                // The boot stands on its foot point.
                Arena.Near(step.plant, f.rig.boots[i].position, 1e-4f);
            }
        });
        // Exactly zero, with no tolerance: a planted foot keeps its stored point and is not worked
        // out again.
        Assert.Equal(0f, worstSlide);
        Assert.True(worstHeight < 1e-4f, $"a planted foot left the floor by {worstHeight}");
        // The body covers 6 m in 3 s. The feet take turns, so their counts may differ by one at
        // most.
        Assert.True(steps[0] >= 5 && steps[1] >= 5, $"steps {steps[0]} and {steps[1]}");
        Assert.InRange(Math.Abs(steps[0] - steps[1]), 0, 1);
        // The feet stayed with the body.
        for (int i = 0; i < 2; i++) Assert.True(Vector3.Distance(m.feet[i].plant, m.Home(i)) < 0.6f);
    }

    /// <summary>
    /// A faster pace may stretch the shin further. The fastest pace runs at 60 and at 30 frames per
    /// second under the same limit, so a low frame rate gets no allowance.
    /// </summary>
    public static TheoryData<float, int, float, float> Paces => new()
    {
        // speed, stance, frames per second, most the shin may stretch
        { 1.6f, 0, 60f, 1.02f },
        { 2.95f, 0, 60f, 1.1f },
        { 2.9f, 1, 60f, 1.02f },
        { 6.8f, 0, 60f, 1.2f },
        { 6.8f, 0, 30f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void At_every_pace_the_feet_keep_up_with_the_body_and_stay_on_the_legs(float pace, int stance, float fps, float stretchAtMost)
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        m.Stance(stance);
        var velocity = new Vector3(0f, 0f, pace);
        // One second unmeasured, in which the stance blend ends and the gait settles to its pace.
        MotionFixture.Drive(f, 1f, fps, velocity);
        var last = new[] { f.rig.boots[0].position, f.rig.boots[1].position };
        // Starting as swinging leaves the first measured frame out of the slide check.
        var wasSwinging = new[] { true, true };
        float gap = 0f, stretch = 0f, slide = 0f, trail = 0f;
        MotionFixture.Drive(f, 2f, fps, velocity, each: () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var shin = f.rig.shins[i];
                var boot = f.rig.boots[i].position;
                // The lower end of the shin in the shin's own space. TransformPoint applies the
                // shin's stretch, so a stretched shin still has to end at the boot.
                gap = MathF.Max(gap, Vector3.Distance(shin.TransformPoint(new Vector3(0f, -f.rig.lowerLeg, 0f)), boot));
                stretch = MathF.Max(stretch, shin.localScale.Y);
                var step = m.feet[i];
                if (!step.swinging && !wasSwinging[i]) slide = MathF.Max(slide, Vector3.Distance(boot, last[i]));
                // The body moves along +Z, so a positive value is how far the boot is behind it.
                trail = MathF.Max(trail, f.transform.position.Z - boot.Z);
                wasSwinging[i] = step.swinging;
                last[i] = boot;
            }
        });
        // The boot sits on the end of the shin and holds still while it bears weight, however fast the body goes.
        Assert.True(gap < 0.001f, $"a boot came {gap} m off its shin");
        Assert.True(stretch <= stretchAtMost, $"a shin stretched to {stretch}");
        Assert.True(slide < 1e-5f, $"a planted boot slid {slide} m");
        Assert.True(trail < 0.4f, $"a boot trailed {trail} m behind the body");
    }

    [Fact]
    public void A_body_placed_far_away_sets_its_feet_down_there_at_once()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        // A jump of 5 m in one frame (4 across, 3 ahead) with zero velocity. It must be taken as a
        // placement: no foot swings over, both are put down at their new homes within one Pose.
        f.transform.position += new Vector3(4f, 0f, 3f);
        f.motion.Pose(Vector3.Zero, 1f, null, 1f / 60f);
        for (int i = 0; i < 2; i++)
        {
            Assert.False(f.motion.feet[i].swinging);
            Arena.Near(f.motion.OnFloor(f.motion.Home(i), 0f), f.rig.boots[i].position, 1e-4f);
        }
    }

    [Fact]
    public void A_fighter_standing_still_takes_no_step_and_a_step_lasts_by_speed()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        MotionFixture.Drive(f, 1f, 60f, Vector3.Zero);
        Assert.False(f.motion.feet[0].swinging || f.motion.feet[1].swinging);

        // A foot .09 m from home does not step; .11 m does.
        var home = f.motion.Home(0);
        f.motion.feet[0].plant = home + new Vector3(0.09f, 0f, 0f);
        f.motion.Pose(Vector3.Zero, 1f, null, 1f / 60f);
        Assert.False(f.motion.feet[0].swinging);
        f.motion.feet[0].plant = home + new Vector3(0.11f, 0f, 0f);
        // Gives foot 0 the turn, as the feet alternate and the other one might otherwise be next.
        f.motion.nextFoot = 0;
        f.motion.Pose(Vector3.Zero, 1f, null, 1f / 60f);
        Assert.True(f.motion.feet[0].swinging);
        // At rest a step takes .235 s: about 14 frames at 60 fps.
        int frames = 1;
        while (f.motion.feet[0].swinging && frames < 100)
        {
            f.motion.Pose(Vector3.Zero, 1f, null, 1f / 60f);
            frames++;
        }
        Assert.InRange(frames, 14, 15);
    }

    /// <summary>
    /// The two times bracket the moment the blend completes. Prone has no pelvis drop because the
    /// whole root tips forward instead, and the pelvis keeps its height within the root.
    /// </summary>
    public static TheoryData<int, float, float, float> Stances => new()
    {
        // goal, seconds not yet there, seconds there, pelvis drop over leg scale
        { 1, 0.12f, 0.17f, 0.24f },
        { 2, 0.33f, 0.4f, 0f },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void Stance_changes_blend_at_their_rates_to_the_pelvis_heights(int goal, float early, float done, float drop)
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        var rig = f.rig;
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero);
        Assert.InRange(rig.pelvis.localPosition.Y, rig.stand - 0.01f, rig.stand + 0.01f);

        m.Stance(goal);
        // Crouching runs 12 frames of .01 s and must be part of the way, then 5 more and must be
        // complete. Prone runs 33 and then 7.
        MotionFixture.Drive(f, early, 100f, Vector3.Zero);
        float weight = goal == 1 ? m.crouch : m.prone;
        Assert.InRange(weight, 0.01f, 0.99f);
        MotionFixture.Drive(f, done - early, 100f, Vector3.Zero);
        Assert.Equal(1f, goal == 1 ? m.crouch : m.prone);
        // The blend weight has arrived, but the pelvis is smoothed on its own and needs a little
        // longer to reach its height.
        MotionFixture.Drive(f, 0.3f, 100f, Vector3.Zero);
        float expected = rig.stand - drop * rig.LegScale;
        Assert.InRange(rig.pelvis.localPosition.Y, expected - 0.01f, expected + 0.01f);
        if (goal == 2)
        {
            // Lying on the chest: the root pitched 84° forward, the body about .17 m over the floor.
            float pitch = Quat.ToEuler(rig.root.localRotation).X;
            Assert.InRange(pitch, 80f, 88f);
            Assert.InRange(rig.pelvis.position.Y, 0.05f, 0.3f);
            Assert.True(rig.chest.position.Y < 0.4f);
            // Back up in about .31 s.
            m.Stance(0);
            // At .28 s the body is still rising; four more frames bring it to .32 s, just past the
            // full time.
            MotionFixture.Drive(f, 0.28f, 100f, Vector3.Zero);
            Assert.True(m.prone > 0f);
            MotionFixture.Drive(f, 0.04f, 100f, Vector3.Zero);
            Assert.Equal(0f, m.prone);
        }
    }

    [Fact]
    public void Smoothing_reaches_the_same_pose_at_30_and_at_144_frames_per_second()
    {
        var poses = new List<(Vector3 pelvis, Quaternion pelvisTurn, Quaternion chest, Quaternion head, Quaternion gun, float brace, float speed)>();
        foreach (float fps in new[] { 30f, 144f })
        {
            // A new host, floor and fighter for each frame rate, so that nothing carries over from
            // the first run.
            using var host = Arena.Host();
            MotionFixture.Floor();
            var target = new SceneObject("Enemy head").transform;
            target.position = new Vector3(3f, 2.2f, 5f);
            host.Step();
            var f = MotionFixture.Fighter();
            // A stance change, a leg hit, a target and a velocity at the same time, so that the
            // smoothed values are all under way together.
            f.motion.Stance(1);
            f.motion.Hit((int)Zone.Leg, -1f);
            // Leaning into a sideways push without moving: the feet stay planted, everything else smooths.
            MotionFixture.Drive(f, 1f, fps, new Vector3(1.5f, 0f, 0.5f), target, move: false);
            var r = f.rig;
            poses.Add((r.pelvis.localPosition, r.pelvis.localRotation, r.chest.localRotation, r.head.rotation, r.gun.rotation, f.motion.brace, f.motion.speed));
        }
        // Rotations are compared by the angle between them, and a small difference is allowed
        // because the two runs cut the same second into 30 and 144 pieces.
        var (a, b) = (poses[0], poses[1]);
        Assert.True(Vector3.Distance(a.pelvis, b.pelvis) < 0.005f, $"pelvis {a.pelvis} vs {b.pelvis}");
        foreach (var (x, y, what) in new[] { (a.pelvisTurn, b.pelvisTurn, "pelvis"), (a.chest, b.chest, "chest"), (a.head, b.head, "head"), (a.gun, b.gun, "gun") })
            Assert.True(Quat.Angle(x, y) < 1.5f, $"{what} differs by {Quat.Angle(x, y)}°");
        Assert.Equal(a.brace, b.brace, 2);
        Assert.Equal(a.speed, b.speed, 2);
    }

    [Fact]
    public void Turning_measures_the_short_way_round_and_a_dead_target_counts_as_none()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        f.transform.rotation = Quat.Euler(0f, 179f, 0f);
        // Takes 179° as the starting heading, so the turn up to it is not measured as a turn
        // itself.
        m.Reset();
        f.transform.rotation = Quat.Euler(0f, -179f, 0f);
        m.Pose(Vector3.Zero, 1f, null, 0.01f);
        // +2° in .01 s is 200°/s: a right turn under the 230°/s saturation.
        Assert.InRange(m.turn, 0.05f, 0.87f);

        var target = new SceneObject("Enemy head").transform;
        target.position = f.transform.position + new Vector3(0f, 1.5f, 3f);
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero, target);
        Assert.True(m.brace > 0.9f);
        // The variable still holds a reference after the object is destroyed, so a plain null test
        // would not notice. The brace must fall as if no target had been passed.
        EngineObject.DestroyImmediate(target.sceneObject);
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero, target);
        Assert.True(m.brace < 0.1f);
    }

    [Fact]
    public void A_jump_is_airborne_at_once_and_a_ledge_only_after_a_moment()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        // Off the ledge: no ground, falling slowly.
        f.transform.position = new Vector3(0f, 5f, 0f);
        m.Reset();
        // Without ground the fighter counts as airborne only after a delay: .05 s is too short, .1
        // s is enough.
        m.Pose(Vector3.Zero, 1f, null, 0.05f);
        Assert.Equal(0f, m.air);
        m.Pose(Vector3.Zero, 1f, null, 0.05f);
        Assert.True(m.air > 0f);

        f.transform.position = Vector3.Zero;
        m.Reset();
        // Back on the floor and settled, so the rise that follows starts from standing.
        MotionFixture.Drive(f, 0.3f, 60f, Vector3.Zero);
        // A jump: rising at 6 m/s leaves the probe's reach within a few frames and is airborne at once.
        float before = 0f;
        // Rises .1 m a frame and stops at the first frame with any air weight. The time aloft is
        // then still under .08 s, so the jump did not wait out the delay that a ledge does.
        for (int i = 0; i < 20 && before == 0f; i++)
        {
            f.transform.position += new Vector3(0f, 6f / 60f, 0f);
            m.Pose(Vector3.Zero, 1f, null, 1f / 60f);
            before = m.air;
        }
        Assert.True(m.aloft < 0.08f, $"airborne only after {m.aloft} s");
        Assert.True(before > 0f);
    }

    [Fact]
    public void A_leg_hit_drops_the_pelvis_while_the_impact_decays()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        MotionFixture.Drive(f, 0.5f, 100f, Vector3.Zero);
        // The settled height is the baseline for both hits, because the drop is small and is
        // checked to within centimetres.
        float standing = f.rig.pelvis.localPosition.Y;
        f.motion.Hit((int)Zone.Foot, 1f);
        // A single frame is enough: the drop is strongest right after the hit and fades with the
        // impact.
        MotionFixture.Drive(f, 0.01f, 100f, Vector3.Zero);
        Assert.InRange(standing - f.rig.pelvis.localPosition.Y, 0.06f, 0.085f);
        MotionFixture.Drive(f, 0.3f, 100f, Vector3.Zero);
        Assert.Equal(0f, f.motion.impact);
        Assert.InRange(f.rig.pelvis.localPosition.Y, standing - 0.02f, standing + 0.02f);
        // A body hit does not.
        f.motion.Hit((int)Zone.Body, 1f);
        MotionFixture.Drive(f, 0.01f, 100f, Vector3.Zero);
        Assert.InRange(f.rig.pelvis.localPosition.Y, standing - 0.02f, standing + 0.02f);
    }

    [Fact]
    public void A_prone_fighter_standing_still_keeps_its_knees_straight_and_its_hands_before_it()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        f.motion.Stance(2);
        MotionFixture.Drive(f, 1f, 60f, Vector3.Zero);
        var rig = f.rig;
        for (int i = 0; i < 2; i++)
        {
            // Both bones point down their own -Y axis. A dot product of 1 is a straight knee and
            // .9 is a bend of about 26°.
            var thigh = rig.thighs[i].TransformDirection(-Vector3.UnitY);
            var shin = rig.shins[i].TransformDirection(-Vector3.UnitY);
            // The foot is drawn to .97 of the leg's length behind the hip: nearly straight, not drawn up.
            Assert.True(Vector3.Dot(thigh, shin) > 0.9f, $"knee {i} bent");
            // In the fighter's own space +Z is ahead, so the feet must lie behind the body and the
            // hands low in front.
            var foot = f.transform.InverseTransformPoint(rig.boots[i].position);
            Assert.True(foot.Z < -0.6f, $"foot {i} at {foot}");
            var hand = f.transform.InverseTransformPoint(rig.gloves[i].position);
            Assert.True(hand.Z > 0.2f && hand.Y < 0.4f, $"hand {i} at {hand}");
        }
    }

    [Fact]
    public void A_crawling_fighter_draws_its_knees_up_in_turn_and_the_crawl_stops_with_it()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        f.motion.Stance(2);
        MotionFixture.Drive(f, 1f, 60f, Vector3.Zero);
        // Starts at 1, a straight knee, and keeps the smallest dot product seen. Below .8 the knee
        // has bent more than about 37°, and both knees must get there.
        var least = new[] { 1f, 1f };
        MotionFixture.Drive(f, 2f, 60f, new Vector3(0f, 0f, 0.5f), each: () =>
        {
            for (int i = 0; i < 2; i++)
                least[i] = MathF.Min(least[i], Vector3.Dot(f.rig.thighs[i].TransformDirection(-Vector3.UnitY), f.rig.shins[i].TransformDirection(-Vector3.UnitY)));
        });
        Assert.True(least[0] < 0.8f && least[1] < 0.8f, $"knees bent at most to {least[0]} and {least[1]}");
        float crawl = f.motion.crawl;
        // The crawl runs on a little after the body stops, then comes to rest: the value grows
        // during this first second and stays the same in the half second that follows.
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero, move: false);
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero, move: false);
        float settled = f.motion.crawl;
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero, move: false);
        Assert.True(settled > crawl);
        Assert.Equal(settled, f.motion.crawl, 3);
    }
}
