/*
 * Checks how the player's guns fire: rate, reload, magazine counts, spread, recoil, hits, casings
 * and bolt cycling. A test builds a headless host, opens a yard match, equips a slot on the
 * match's player and then reads the player's fields after direct calls or after stepped time. Game
 * time moves with the host's steps, so a value read straight after Fire shows what that call did
 * by itself. Empty holds the trigger down for the rate test, and Range sets up a target for the
 * two hit tests.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class FiringTests
{
    // Fires every frame until the magazine is empty; returns the times of the first and the last shot.
    static (float first, float last) Empty(HeadlessHost host, PierPlayer p)
    {
        // A negative time stands for no shot seen yet, and both stay at -1 if no round leaves.
        float first = -1f, last = -1f;
        // The limit of 2000 frames ends the loop even if the rounds stop falling, so the caller's
        // check on rounds fails instead of the test hanging.
        for (int i = 0; i < 2000 && p.rounds > 0; i++)
        {
            int before = p.rounds;
            p.Fire();
            // Fire is called on frames between shots too, where it is refused, so a drop in the
            // round count is what proves a shot.
            if (p.rounds < before)
            {
                if (first < 0f) first = Time.time;
                last = Time.time;
            }
            host.Step();
        }
        return (first, last);
    }

    [Fact]
    public void A_magazine_empties_at_the_weapons_rate_and_the_next_trigger_pull_reloads_it_in_its_time()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.01f;
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(4);
        var w = p.Weapon;
        Assert.Equal(w.capacity, p.rounds);
        host.StepSeconds(0.3f);

        var (first, last) = Empty(host, p);
        Assert.Equal(0, p.rounds);
        // A magazine of n rounds has n - 1 gaps between its first and last shot. A gap can't be
        // shorter than the interval, and since shots fall on frames it can run up to one 0.01 s
        // frame longer; the last 0.01 s is slack for rounding.
        Assert.InRange(last - first, (w.capacity - 1) * w.interval, (w.capacity - 1) * (w.interval + 0.01f) + 0.01f);
        // Spending the last round does not start a reload by itself; the Fire on the empty
        // magazine below does.
        Assert.False(p.Reloading);

        host.StepSeconds(0.2f);
        p.Fire();
        Assert.True(p.Reloading);
        Assert.Equal(0, p.rounds);
        p.Fire();
        Assert.Equal(0, p.rounds);
        // Stops 0.1 s short of the end, where the rounds must still be 0 because they arrive on
        // completion. With a reload of 2 s, for example, the progress would be 1.9 / 2 = 0.95. The
        // next 0.15 s then passes the end by 0.05 s.
        host.StepSeconds(w.reload - 0.1f);
        Assert.True(p.Reloading);
        Assert.InRange(p.ReloadProgress, 0.85f, 0.99f);
        Assert.Equal(0, p.rounds);
        host.StepSeconds(0.15f);
        Assert.False(p.Reloading);
        Assert.Equal(w.capacity, p.rounds);
        Assert.Equal(0f, p.ReloadProgress);

        // A full magazine does not reload; a partly spent one does.
        p.Reload();
        Assert.False(p.Reloading);
        // Leaves time after the reload so that the next Fire is accepted.
        host.StepSeconds(0.3f);
        p.Fire();
        Assert.Equal(w.capacity - 1, p.rounds);
        p.Reload();
        Assert.True(p.Reloading);
    }

    [Fact]
    public void Switching_keeps_each_slots_magazine_and_a_new_life_fills_them_all()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(1);
        host.StepSeconds(0.3f);
        p.Fire();
        // Slot 1 holds 32 rounds, so one shot leaves 31; slot 2 starts with its own 6.
        Assert.Equal(31, p.rounds);
        p.Equip(2);
        Assert.Equal(6, p.rounds);
        // Loaded reads the count of a slot that is not in hand, while rounds follows the equipped
        // one.
        Assert.Equal(31, p.Loaded(1));
        p.Equip(1);
        Assert.Equal(31, p.rounds);
        // Switching back to a slot shown before re-uses its view model and still puts that gun in the body's hands.
        Assert.Equal(1, p.fighter.slot);
        Assert.Same(p.rifle!.model.parent, p.rig);
        Assert.Equal(DockLoadout.All[1], p.rifle.weapon);
        // The reset refills the magazine from 31 to 32 but leaves slot 1 in hand.
        p.ResetWeapon();
        Assert.Equal(32, p.rounds);
        Assert.Equal(1, p.weaponIndex);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    public void Spread_grows_while_moving_and_shrinks_while_aiming(float movement, float aim)
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(1);
        var r = p.Weapon.reach;
        p.movement = movement;
        p.aim = aim;
        // Aim between 0.54 and 0.96 maps to 0 to 1 and is then smoothed. An aim of 0.75 gives 0.21
        // / 0.42 = 0.5, which the smoothing keeps at 0.5; an aim of 0 clamps to 0 and an aim of 1
        // to 1.
        float s = Math.Clamp((aim - 0.54f) / 0.42f, 0f, 1f);
        s = s * s * (3f - 2f * s);
        Assert.Equal(s, p.SightBlend, 5);
        float hip = r.hip * (1f + movement / 2f);
        // Movement widens only the hip end of the blend, by up to half. At full aim the cone is
        // the sighted value however fast the player moves; at aim 0.75 and movement 0.5 it is
        // halfway between 1.25 times the hip value and the sighted one.
        Assert.Equal(hip + (r.sighted - hip) * s, p.Cone, 6);
        Assert.True(p.Cone <= r.hip * 1.5f + 1e-6f);
    }

    [Fact]
    public void The_heavy_gun_climbs_straight_then_hovers_at_its_cap_sweeping_within_its_limits()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.01f;
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(3);
        host.StepSeconds(0.3f);
        bool swept = false;
        for (int i = 0; i < 1000 && p.rounds > 0; i++)
        {
            int before = p.rounds;
            p.Fire();
            if (p.rounds < before)
            {
                // While sweep is 0 the gun is still climbing, and its kick may reach 4.3 + 1.162,
                // about 5.46. Once sweep leaves 0 the kick must hover between 4.5 and 5.6.
                if (p.sweep == 0) Assert.InRange(p.kick, 0f, 5.2f - 0.9f + 1.42f * 1.32f * 0.62f);
                else
                {
                    swept = true;
                    Assert.InRange(p.kick, 5.2f - 0.7f, 5.2f + 0.4f);
                }
                Assert.InRange(p.recoilYaw, -3.5f, 3.5f);
            }
            host.Step();
        }
        // Without this the hover checks could be skipped unnoticed, as they run only on shots with
        // a nonzero sweep.
        Assert.True(swept);
        Assert.Equal(0, p.rounds);
        // A pause past the next-shot time starts a new burst, and the view settles.
        host.StepSeconds(2f);
        Assert.Equal(0, p.chain);
        Assert.Equal(0, p.sweep);
        Assert.Equal(0f, p.kick);
        Assert.Equal(0f, p.recoilYaw);
    }

    // Stands a bot 5 m ahead and points the view at its chest.
    static (PierPlayer p, PierFighter target) Range(HeadlessHost host, int slot)
    {
        // The match must not be opened alone, because the target is the first fighter other than
        // the player's own.
        var match = Yard.Open(host, alone: false);
        var p = match.player!;
        p.Equip(slot);
        var target = match.fighters.First(f => f != p.fighter);
        target.transform.position = new Vector3(0f, 0f, 5f);
        target.protectedUntil = 0f;
        // Passes the position set by hand on to physics, so that queries find the target at its
        // new place.
        Physics.SyncTransforms();
        p.yaw = 0f;
        p.Pitch = 0f;
        host.StepSeconds(0.4f);
        var eye = p.view!.transform.position;
        var chest = target.Center;
        // Positive pitch looks down. An eye 0.5 m above a chest 5 m ahead, for example, needs
        // atan2(0.5, 5), about 5.7 degrees.
        p.Pitch = MathF.Atan2(eye.Y - chest.Y, chest.Z - eye.Z) * 180f / MathF.PI;
        host.Step();
        // Set again after the frames stepped above, so the caller's shot meets an unprotected
        // target with exactly 100 health.
        target.protectedUntil = 0f;
        target.health = 100;
        Physics.SyncTransforms();
        return (p, target);
    }

    [Fact]
    public void An_offline_shot_hits_the_fighter_in_front_and_marks_the_hit()
    {
        using var host = Arena.Host();
        var (p, target) = Range(host, 0);
        // Two fighters that share team -1 still hurt each other, whereas sharing team 0 makes them
        // teammates, as the pellet test shows.
        p.fighter.team = target.team = -1;
        p.Fire();
        Assert.True(target.health < 100, $"health {target.health}");
        // No frame is stepped after Fire, so the hit must be resolved and marked within the call.
        Assert.Equal(Time.time, p.feedbackAt);
    }

    [Fact]
    public void The_match_resolves_every_pellet_and_spares_a_teammate()
    {
        using var host = Arena.Host();
        var (p, target) = Range(host, 2);
        p.fighter.team = target.team = -1;
        var w = p.Weapon;
        p.Fire();
        // The points one pellet takes from the body at 5 m, the distance Range sets. Losing more
        // than that proves that more than one pellet counted.
        int one = w.Points(Zone.Body, 5f);
        Assert.True(100 - target.health > one, $"{w.pellets} pellets took {100 - target.health}, one takes about {one}");

        // Waits past the weapon's interval, since a second shot before that would be refused.
        host.StepSeconds(w.interval + 0.1f);
        target.health = 100;
        p.fighter.team = target.team = 0;
        // A marker value in the past: if it is unchanged after the shot, no hit was marked.
        p.feedbackAt = -10f;
        p.Fire();
        Assert.Equal(100, target.health);
        Assert.Equal(-10f, p.feedbackAt);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.36f)]
    [InlineData(5, 0.36f)]
    public void A_casing_leaves_the_port_right_of_and_below_the_eye_at_once_or_after_the_pump_or_bolt(int slot, float delay)
    {
        using var host = Arena.Host();
        host.FrameTime = 0.02f;
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(slot);
        host.StepSeconds(0.3f);
        p.Fire();
        // casingAt holds the time the casing is due, and -1 means none is waiting. Even with no
        // delay it is still set right after Fire and is cleared by a later frame.
        Assert.Equal(Time.time + delay, p.casingAt, 4);
        if (delay > 0f)
        {
            // For a delay of 0.36 s this stops at 0.32 s, two frames early, and the 0.06 s below
            // then reaches 0.38 s.
            host.StepSeconds(delay - 0.04f);
            Assert.NotEqual(-1f, p.casingAt);
        }
        host.StepSeconds(0.06f);
        Assert.Equal(-1f, p.casingAt);
        var port = p.view!.transform.InverseTransformPoint(p.CasingStart);
        Arena.Near(new Vector3(0.13f, -0.1f, 0.36f), port, 1e-4f);
    }

    [Fact]
    public void A_bolt_action_shot_drops_the_scope_and_a_reload_asked_while_cycling_starts_when_the_bolt_is_home()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.02f;
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(5);
        host.StepSeconds(0.3f);
        // Aim is written directly and read without a step, so the scope is up at once.
        p.aim = 1f;
        Assert.True(p.Lens);
        Assert.True(p.InScope);
        p.Fire();
        Assert.Equal(0f, p.aim);
        Assert.True(p.Cycling);
        Assert.True(p.rifle!.muzzle.Find("Muzzle flash")!.sceneObject.activeSelf);
        int rounds = p.rounds;
        p.Fire();
        // The bolt is still cycling, so the second trigger pull spends nothing.
        Assert.Equal(rounds, p.rounds);
        p.Reload();
        // A reload asked for during the cycle is remembered instead of dropped, and begins once
        // the interval has run out.
        Assert.True(p.queuedReload);
        Assert.False(p.Reloading);
        host.StepSeconds(p.Weapon.interval + 0.05f);
        Assert.False(p.Cycling);
        Assert.True(p.Reloading);
        Assert.False(p.queuedReload);
        Assert.False(p.rifle.muzzle.Find("Muzzle flash")!.sceneObject.activeSelf);
        Assert.Equal(1f, p.LookDirection().Length(), 4);
    }
}
