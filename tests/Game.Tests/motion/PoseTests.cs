/*
 * Checks the poses beyond ordinary walking: the short figure, the blade swing, the drop from
 * height, riding, held charges and recovery effects, and that posing allocates nothing. A fighter
 * from MotionFixture does not run its own frame, so a test sets a state through the motion's
 * methods or fields and then advances it with Drive. Tests of falling and sitting lay no floor,
 * because their poses do not depend on the feet finding ground. Times are chosen just before and
 * just after a change, so a changed duration shows up as a failure.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class PoseTests
{
    [Fact]
    public void A_short_figure_cycles_its_feet_half_a_cycle_apart_and_stands_still_at_rest()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        // The flag is set before Reset, so that the motion starts afresh as a short figure.
        f.rig.chibi = true;
        var m = f.motion;
        m.Reset();
        float start = m.gait;
        MotionFixture.Drive(f, 0.5f, 60f, Vector3.Zero);
        Assert.Equal(start, m.gait);
        Assert.Equal(0f, m.go);
        for (int i = 0; i < 2; i++)
        {
            var local = f.transform.InverseTransformPoint(m.toddle[i]);
            // Foot 0 is the left one at minus the stance width, foot 1 the right one at plus. At
            // rest neither is ahead of the other.
            Assert.Equal(i == 0 ? -f.rig.stance : f.rig.stance, local.X, 3);
            Assert.Equal(0f, local.Z, 3);
            Arena.Near(m.toddle[i], f.rig.boots[i].position, 1e-4f);
        }

        // Walking: duty within its range, one foot ahead while the other is behind, running weight from 2.4 m/s.
        float worstSpread = 0f;
        MotionFixture.Drive(f, 1f, 60f, new Vector3(0f, 0f, 1.5f), each: () =>
        {
            Assert.InRange(m.duty, 0.08f, 0.6f);
            var a = f.transform.InverseTransformPoint(m.toddle[0]);
            var b = f.transform.InverseTransformPoint(m.toddle[1]);
            // Half a cycle apart, one foot is forward while the other is back, so their distance
            // along Z must open up at some point.
            worstSpread = MathF.Max(worstSpread, MathF.Abs(a.Z - b.Z));
        });
        Assert.True(worstSpread > 0.1f, $"feet spread only {worstSpread}");
        Assert.Equal(0f, m.run);
        MotionFixture.Drive(f, 0.5f, 60f, new Vector3(0f, 0f, 6.5f));
        Assert.True(m.run > 0.9f, $"run {m.run}");
    }

    [Fact]
    public void A_landing_squashes_the_short_figure_to_91_percent_and_recovers()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        f.rig.chibi = true;
        var m = f.motion;
        m.Reset();
        // Sets the landing weight by hand in place of a real fall.
        m.land = 1f;
        float least = 2f;
        // Small frames of .005 s, so that the lowest point is not stepped over. The minimum starts
        // at 2, above any scale expected here.
        MotionFixture.Drive(f, 0.3f, 200f, Vector3.Zero, each: () => least = MathF.Min(least, f.rig.root.localScale.Y));
        Assert.InRange(least, 0.909f, 0.915f);
        Assert.Equal(1f, f.rig.root.localScale.Y, 4);
    }

    [Fact]
    public void A_blade_swing_winds_up_strikes_and_rests_and_arming_ends_it()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        m.Arm(true);
        MotionFixture.Drive(f, 0.2f, 100f, Vector3.Zero);
        // The hand's place once the blade is held and still; the swing has to bring it back here.
        var rest = f.rig.gloves[1].position;
        m.Swing();
        Assert.Equal(0f, m.cut);
        // The whole swing lasts .52 s and cut is the share done: .125 / .52 = .24 at the end of
        // the wind-up, and .27 / .52 = .52 once the strike has landed.
        MotionFixture.Drive(f, 0.125f, 200f, Vector3.Zero);
        Assert.Equal(0.24f, m.cut, 2);
        var wound = f.rig.gloves[1].position;
        MotionFixture.Drive(f, 0.145f, 200f, Vector3.Zero);
        Assert.Equal(0.52f, m.cut, 2);
        var struck = f.rig.gloves[1].position;
        Assert.True(Vector3.Distance(wound, struck) > 0.3f);
        Assert.True(struck.X < wound.X, "the strike sweeps to the left");
        // Brings the total to .52 s, so cut reaches 1, which also stands for no swing under way.
        MotionFixture.Drive(f, 0.25f, 100f, Vector3.Zero);
        Assert.Equal(1f, m.cut);
        Arena.Near(rest, f.rig.gloves[1].position, 0.02f);
        // This swing is stopped after .05 s: putting the blade away must end it rather than leave
        // it half done.
        m.Swing();
        MotionFixture.Drive(f, 0.05f, 100f, Vector3.Zero);
        m.Arm(false);
        Assert.Equal(1f, m.cut);
    }

    [Fact]
    public void A_high_drop_dives_until_38_m_then_opens_for_good()
    {
        using var host = Arena.Host();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        f.transform.position = new Vector3(0f, 60f, 0f);
        m.Fly(true);
        var fall = new Vector3(0f, -20f, 0f);
        // Falls 18 m to 42 m, still above the opening height. The next .3 s takes it to 36 m and
        // the canopy opens.
        MotionFixture.Drive(f, 0.9f, 60f, fall);
        Assert.True(m.high);
        Assert.False(m.opened);
        Assert.True(m.dive > 0.99f);
        Assert.True(Quat.ToEuler(f.rig.root.localRotation).X > 60f, "head-first");
        MotionFixture.Drive(f, 0.3f, 60f, fall);
        Assert.True(m.opened);
        // The ground falls away again: the canopy stays open.
        f.transform.position = new Vector3(0f, 80f, 0f);
        MotionFixture.Drive(f, 1f, 60f, new Vector3(0f, -3f, 0f));
        Assert.True(m.opened);
        Assert.Equal(0f, m.dive);

        m.Fly(false);
        Assert.Equal(Vector3.Zero, f.rig.root.localPosition);
        Assert.Equal(Quaternion.Identity, f.rig.root.localRotation);
    }

    [Fact]
    public void A_low_drop_keeps_diving_for_2_5_seconds_then_opens()
    {
        using var host = Arena.Host();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        // Already below 38 m at the start, so height cannot decide. Time does: closed at 2.4 s,
        // open at 2.6 s.
        f.transform.position = new Vector3(0f, 30f, 0f);
        m.Fly(true);
        MotionFixture.Drive(f, 2.4f, 60f, new Vector3(0f, -2f, 0f));
        Assert.False(m.opened);
        MotionFixture.Drive(f, 0.2f, 60f, new Vector3(0f, -2f, 0f));
        Assert.True(m.opened);
    }

    /// <summary>
    /// The two rows are the two kinds of seat, each with its own seat point. The bob adds to the
    /// height alone: 1.34 + .1 = 1.44 on the horse.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1.34f, 0.055f, 0.1f)]
    [InlineData(false, -0.564f, 1.09f, -0.18f, 0f)]
    public void Seated_puts_the_pelvis_on_the_seat_point_raised_by_the_bob(bool horse, float x, float y, float z, float bob)
    {
        using var host = Arena.Host();
        var f = MotionFixture.Fighter();
        // Crouched beforehand, so that the stance goal of 0 below shows that sitting down cancels
        // the crouch.
        f.motion.Stance(1);
        f.motion.Seated(horse, bob);
        Arena.Near(new Vector3(x, y + bob, z), f.rig.pelvis.position, 1e-4f);
        Assert.Equal(0, f.motion.stanceGoal);
    }

    [Fact]
    public void Charges_and_recovery_items_are_shown_and_cleared()
    {
        using var host = Arena.Host();
        var f = MotionFixture.Fighter();
        var m = f.motion;
        // The first value is the slot and the last the duration in milliseconds, so 1000 becomes 1
        // s.
        m.ChargeState([3, 500, 1000]);
        Assert.Equal(3, m.chargeSlot);
        Assert.Equal(1f, m.chargeDuration, 4);
        // A zero duration, too few values and too many values must each clear the charge. A good
        // one is set before each, or there would be nothing to clear.
        foreach (var bad in new[] { new[] { 3, 500, 0 }, new[] { 3, 500 }, new[] { 3, 500, 1000, 1 } })
        {
            m.ChargeState([3, 500, 1000]);
            m.ChargeState(bad);
            Assert.Equal(0, m.chargeSlot);
        }

        Assert.Equal(new Vector3(0f, 0.032f, -0.244f), RunnerMotion.Palm(3));
        // A slot without a hand position gives zero instead of failing.
        Assert.Equal(Vector3.Zero, RunnerMotion.Palm(9));

        // Three of the ids share a name and differ in the number of pulses. Starting one replaces
        // the one before it.
        foreach (var (id, name, pulses) in new[] { (0, "First aid", 2), (4, "Recharge", 3), (5, "Recharge", 4), (6, "Recharge", 2) })
        {
            m.Recover(id);
            Assert.Equal(name, m.effect!.name);
            Assert.Equal(pulses, m.pulses.Length);
            Assert.Same(f.rig.root, m.effect.parent);
            MotionFixture.Drive(f, 0.2f, 60f, Vector3.Zero);
            Assert.All(m.pulses, p => Assert.True(float.IsFinite(p.localScale.X)));
        }
        // The effect is held in a local because the motion lets go of it; its object must also be
        // switched off, not just forgotten.
        var last = m.effect!;
        m.Recover(-1);
        Assert.Null(m.effect);
        Assert.False(last.sceneObject.activeSelf);
        // Posing must still work with no effect to animate.
        MotionFixture.Drive(f, 0.1f, 60f, Vector3.Zero);
    }

    [Fact]
    public void Posing_a_warm_fighter_allocates_nothing()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var target = new SceneObject("Enemy head").transform;
        target.position = new Vector3(2f, 1.6f, 6f);
        // Prone, moving and aiming together, so that the crawl and the aim are both measured for
        // allocations.
        f.motion.Stance(2);
        // Warm: past the first calls that the runtime recompiles.
        MotionFixture.Drive(f, 5f, 60f, new Vector3(0.3f, 0f, 1f), target);
        Assert.Equal(0L, Allocations.Steady(() => MotionFixture.Drive(f, 0.1f, 60f, new Vector3(0.3f, 0f, 1f), target)));
        // Walking with the blade; a faster gait stretches the shins, and the physics then rebuilds their hit volumes.
        f.motion.Stance(0);
        f.motion.Arm(true);
        MotionFixture.Drive(f, 5f, 60f, new Vector3(0f, 0f, 1.2f));
        Assert.Equal(0L, Allocations.Steady(() => MotionFixture.Drive(f, 0.1f, 60f, new Vector3(0f, 0f, 1.2f))));
    }
}
