/*
 * Drives DockGrenades on a headless host and checks lob speed, fuses, blast damage, blinding,
 * smoke cover, effects and allocations. Most tests build a match with Arena.Fallback, directly or
 * through Spread, place the fighters and call Toss, then read the thrown shell back from
 * g.shells[0]. Several write the shell's settled time by hand, so the fuse does not hang on a fall
 * and bounces. They then step the host to just before or just after the burst, so the step lengths
 * are part of what is tested.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public class GrenadeTests
{
    [Theory]
    [InlineData(1f, 0f, 7f)]
    [InlineData(400f, 0f, 19f)]
    public void A_lob_leaves_at_32_degrees_within_its_speed_limits(float x, float y, float speed)
    {
        // Both targets lie outside what the speed range can serve, so the limit decides: 1 m away
        // gives the lower bound of 7, 400 m the upper bound of 19. The angle must be 32 degrees in
        // both cases, so limiting may scale the velocity but not turn it.
        var v = DockGrenades.Lob(new Vector3(x, y, 0f));
        Assert.Equal(speed, v.Length(), 0.01f);
        Assert.Equal(32f, MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, 0.1f);
    }

    [Fact]
    public void A_shell_bounces_settles_and_a_smoke_veils_sight_once_grown()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        // A box 1 m high centred at -0.5 has its top at y = 0, which the resting height checked
        // below relies on.
        floor.transform.position = new Vector3(0f, -0.5f, 100f);
        host.Step();
        var g = match.grenades!;
        g.Toss(match.fighters[0], Nade.Smoke, new Vector3(0f, 2f, 100f), new Vector3(3f, 0f, 0f));
        var shell = g.shells[0];
        host.StepSeconds(1.2f);
        // A settled value of zero or more is the time the shell came to rest; a negative one means
        // it is still moving.
        Assert.True(shell.settled >= 0f, $"the shell did not come to rest: {shell.position} {shell.velocity} {shell.live}");
        Assert.InRange(shell.position.Y, 0f, 0.15f);
        Assert.InRange(shell.position.X, 1.5f, 6f);
        host.StepSeconds(0.3f);
        Assert.False(shell.live);
        var c = shell.position + new Vector3(0f, 1.3f, 0f);
        // The sight line runs straight through the cloud's centre, 1.3 m above the shell, yet is
        // still clear because the cloud has only begun to grow. The same line is blocked 0.8 s
        // later.
        Assert.False(g.Veiled(c - Vector3.UnitX * 10f, c + Vector3.UnitX * 10f));
        host.StepSeconds(0.8f);
        Assert.True(g.Veiled(c - Vector3.UnitX * 10f, c + Vector3.UnitX * 10f));
        Assert.True(g.Veiled(c, c));
        Assert.False(g.Veiled(c + Vector3.UnitZ * 10f, c + new Vector3(5f, 0f, 10f)));
    }

    [Fact]
    public void A_flash_blinds_bots_facing_it_by_distance_and_not_those_facing_away()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var near = match.fighters[1];
        var away = match.fighters[2];
        near.transform.position = new Vector3(0f, 0f, 50f);
        near.transform.rotation = Quaternion.Identity;
        away.transform.position = new Vector3(3f, 0f, 50f);
        away.transform.rotation = Quat.Euler(0f, 180f, 0f);
        host.Step(2);
        // Cleared after the two frames, so the values read at the end can only come from this
        // flash.
        near.blindUntil = away.blindUntil = 0f;
        var g = match.grenades!;
        // The shell hangs 5 m along +Z. The bot with the identity rotation faces it, and the one
        // turned by 180 degrees has its back to it.
        g.Toss(match.fighters[0], Nade.Flash, near.Eye + new Vector3(0f, -0.3f, 5f), Vector3.Zero);
        g.shells[0].settled = Time.time;
        host.StepSeconds(1.6f);
        Assert.False(g.shells[0].live);
        Assert.InRange(near.blindUntil - Time.time, 2.5f, 3.4f);
        Assert.Equal(0f, away.blindUntil);
    }

    /// <summary>A fallback match with every fighter parked far apart on a floor, shields down.</summary>
    static PierMatch Spread(HeadlessHost host)
    {
        // The flash test on the player asserts a living player.view, so the scene gets a camera
        // before the match is deployed.
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var match = Arena.Fallback(host);
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < match.fighters.Count; i++)
        {
            // Fighters stand 60 m apart along x, starting at -150, -90 and -30, all at z = -150.
            // The tests work near z = 40, so whoever is not placed by a test stays about 190 m
            // away.
            match.fighters[i].transform.position = new Vector3(60f * i - 150f, 0f, -150f);
            match.fighters[i].transform.rotation = Quaternion.Identity;
        }
        host.Step(2);
        // Protection refuses damage. It is cleared after the two frames, so none granted while
        // they ran is left.
        foreach (var f in match.fighters) f.protectedUntil = 0f;
        return match;
    }

    /// <summary>
    /// Moves a fighter and switches off its agent and motor, either of which may be null, so that
    /// they do not carry it away from the spot the distances are worked out from.
    /// </summary>
    static void Place(PierFighter f, Vector3 at, float yaw = 0f)
    {
        f.transform.position = at;
        f.transform.rotation = Quat.Euler(0f, yaw, 0f);
        if (f.agent is not null) f.agent.enabled = false;
        if (f.motor is not null) f.motor.enabled = false;
    }

    [Fact]
    public void A_frag_goes_off_at_its_fuse_hurting_foes_by_distance_and_its_thrower_by_half()
    {
        using var host = Arena.Host();
        var match = Spread(host);
        var thrower = match.fighters[1];
        var close = match.fighters[2];
        var far = match.fighters[3];
        var at = new Vector3(0f, 0.07f, 40f);
        // The shell lies 0.07 m above the floor, so the offsets put the fighters' feet at y = 0.
        // The thrower stands on the shell, the others 3 m and 8 m from it.
        Place(thrower, at - new Vector3(0f, 0.07f, 0f));
        Place(close, at + new Vector3(3f, -0.07f, 0f));
        Place(far, at + new Vector3(8f, -0.07f, 0f));
        host.Step();
        var g = match.grenades!;
        g.Toss(thrower, Nade.Frag, at, Vector3.Zero);
        g.shells[0].settled = Time.time;
        // The two waits bracket the fuse: still live 1.7 s after settling, gone by 1.9 s.
        host.StepSeconds(1.7f);
        Assert.True(g.shells[0].live);
        Assert.Equal(100, close.health);
        host.StepSeconds(0.2f);
        Assert.False(g.shells[0].live);

        // The blast is measured from 0.3 m above the shell to the fighter's Center, not to the
        // feet.
        var p = at + new Vector3(0f, 0.3f, 0f);
        // At half of BlastReach the full share gives 125 * 0.5^1.25 = 52.6, so 53 points, and the
        // thrower's half share 26. Use it only within reach: beyond it the base turns negative and
        // Pow returns NaN, so the far fighter is compared with an untouched 100 instead.
        int Points(PierFighter f, float share) =>
            (int)MathF.Round(share * 125f * MathF.Pow(1f - Vector3.Distance(p, f.Center) / DockGrenades.BlastReach, 1.25f), MidpointRounding.ToEven);
        Assert.Equal(100 - Points(close, 1f), close.health);
        Assert.Equal(100 - Points(thrower, 0.5f), thrower.health);
        Assert.Equal(100, far.health);

        // Exact counts of one frag's particles still alive at most 0.2 s after the burst. A frag
        // puts nothing into screen, which the smoke test further down relies on.
        Assert.Equal((2, 1, 44, 14), (g.fire!.particleCount, g.glare!.particleCount, g.grit!.particleCount, g.haze!.particleCount));
        Assert.Equal(0, g.screen!.particleCount);

        var light = g.pop!;
        Assert.True(light.enabled);
        Assert.InRange(light.intensity, 1f, 46f);
        host.StepSeconds(0.35f);
        Assert.False(light.enabled);
    }

    [Fact]
    public void A_smoke_cloud_between_two_bots_hides_them_from_each_other()
    {
        using var host = Arena.Host();
        var match = Spread(host);
        var a = match.fighters[1];
        var b = match.fighters[2];
        Place(a, new Vector3(0f, 0f, 40f));
        Place(b, new Vector3(12f, 0f, 40f), -90f);
        host.Step();
        // b stands at a right angle to where a is facing and is still found, so the smoke alone
        // accounts for the change to null below.
        Assert.Same(b, match.ClosestVisible(a));
        long least = long.MaxValue;
        // The least of up to five rounds drops one-off runtime allocations, and the loop ends
        // early once a round reaches zero.
        for (int r = 0; r < 5 && least > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) match.ClosestVisible(a);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        var g = match.grenades!;
        g.Toss(a, Nade.Smoke, new Vector3(6f, 0.07f, 40f), Vector3.Zero);
        g.shells[0].settled = Time.time;
        host.StepSeconds(1.2f);
        // The smoke must not hide anyone this early; 1.2 s later it blocks sight in both
        // directions.
        Assert.Same(b, match.ClosestVisible(a));
        host.StepSeconds(1.2f);
        Assert.Null(match.ClosestVisible(a));
        Assert.Null(match.ClosestVisible(b));
    }

    [Theory]
    [InlineData(5f, 0f, false, 0.94f)]
    [InlineData(5f, 180f, false, 0.21f)]
    [InlineData(25f, 0f, false, 0f)]
    [InlineData(5f, 0f, true, 0f)]
    public void A_flash_blinds_the_player_by_distance_and_facing_but_not_through_cover(float distance, float bearing, bool wall, float strength)
    {
        using var host = Arena.Host();
        var match = Spread(host);
        var player = match.player!;
        Assert.True(player.view.IsAlive(), "the player has no camera");
        host.Step();
        var cam = player.view!.transform;
        // Height is dropped so that a tilted camera does not change the bearing or lift the shell.
        var forward = cam.forward with { Y = 0f };
        var towards = Vector3.Transform(Vector3.Normalize(forward), Quat.Euler(0f, bearing, 0f));
        // Set 0.3 m below the camera, the same height the frag test adds to a shell to find its
        // burst point.
        var at = cam.position + towards * distance - new Vector3(0f, 0.3f, 0f);
        if (wall)
        {
            var w = new SceneObject("Wall");
            w.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.2f);
            w.transform.position = cam.position + towards * (distance / 2f);
            // The wall is only 0.2 m thick along its own z, so it is turned to stand square across
            // the line halfway to the shell.
            w.transform.rotation = Quat.LookRotation(towards, Vector3.UnitY);
            host.Step();
        }
        var g = match.grenades!;
        g.Toss(match.fighters[1], Nade.Flash, at, Vector3.Zero);
        g.shells[0].settled = Time.time;
        // No blindness at 1.45 s and a spent shell at 1.55 s pin the fuse between the two.
        host.StepSeconds(1.45f);
        Assert.Equal(0f, player.Blindness);
        float before = Time.time;
        host.StepSeconds(0.1f);
        Assert.False(g.shells[0].live);
        // Strength maps to the upper half of the scale: 0.94 gives 0.97 and 0.21 gives 0.605,
        // while zero strength gives no blindness at all.
        float expected = strength <= 0f ? 0f : 0.5f + 0.5f * strength;
        // The expected value ignores elapsed time, so the reading must come early: within 0.4 *
        // (0.9 + 3.5 * 0.21) = 0.65 s for the weakest flash that counts.
        Assert.True(Time.time - before < 0.4f * (0.9f + 3.5f * strength) || strength <= 0f);
        Assert.Equal(expected, player.Blindness, 0.03f);
    }

    [Theory]
    [InlineData(Nade.Frag, "HE")]
    [InlineData(Nade.Flash, "Flash")]
    [InlineData(Nade.Smoke, "Smoke")]
    public void A_thrown_shell_shows_its_own_model_flies_with_a_spin_and_hides_when_it_goes_off(Nade kind, string model)
    {
        using var host = Arena.Host();
        var match = Spread(host);
        var g = match.grenades!;
        var shell = g.shells[0];
        // Shells are kept in g.shells and shown or hidden rather than created per throw, so an
        // unused one must be inactive.
        Assert.False(shell.at!.sceneObject.activeSelf);
        var from = new Vector3(0f, 20f, 60f);
        var v = new Vector3(2f, 4f, 0f);
        g.Toss(match.fighters[1], kind, from, v);
        var turn = shell.at.rotation;
        Assert.True(shell.at.sceneObject.activeSelf);
        Assert.Equal([model], shell.look.Where(l => l!.activeSelf).Select(l => l!.name));
        Assert.Equal(new Vector3(1.45f), shell.at.localScale);

        host.StepSeconds(0.5f);
        float t = Time.time - shell.born;
        // The closed formula for a throw without drag; 0.1 m of tolerance leaves room for motion
        // worked out frame by frame. Starting 20 m up keeps the floor out of this half second.
        Arena.Near(from + v * t - new Vector3(0f, 0.5f * DockGrenades.Gravity * t * t, 0f), shell.at.position, 0.1f);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // would both mean no turn.
        Assert.True(Quaternion.Dot(turn, shell.at.rotation) is < 0.9999f and > -0.9999f, "the shell does not spin");

        // The result is not checked here; if the wait runs out, the next assertion fails.
        host.StepUntil(() => !shell.live, 300);
        Assert.False(shell.live);
        Assert.False(shell.at.sceneObject.activeSelf);
    }

    [Fact]
    public void A_smoke_cloud_puffs_fast_while_it_grows_slowly_until_it_ends_and_clear_removes_it_all()
    {
        using var host = Arena.Host();
        var match = Spread(host);
        var g = match.grenades!;
        var screen = g.screen!;
        g.Toss(match.fighters[1], Nade.Smoke, new Vector3(0f, 0.07f, 40f), Vector3.Zero);
        g.shells[0].settled = Time.time;
        g.Toss(match.fighters[1], Nade.Frag, new Vector3(0f, 20f, 90f), Vector3.Zero);
        host.StepUntil(() => !g.shells[0].live, 120);
        // The burst itself emits nine puffs, the base for the counts below. emittedTotal only adds
        // up, unlike particleCount, which falls as puffs die.
        Assert.Equal(9, screen.emittedTotal);
        float born = Time.time;

        // Two puffs every 0.09 s for 2.2 s, one every 0.7 s until 11 s, then none.
        host.StepSeconds(2.2f);
        // 2.2 / 0.09 is about 24 pairs, so 22 to 25 pairs are accepted to allow for frame timing.
        Assert.InRange(screen.emittedTotal, 9 + 2 * 22, 9 + 2 * 25);
        Assert.True(g.Veiled(new Vector3(-5f, 1.3f, 40f), new Vector3(5f, 1.3f, 40f)));
        int grown = screen.emittedTotal;
        host.StepSeconds(11.2f - (Time.time - born));
        // From 2.2 s to 11 s at one puff per 0.7 s makes about 12.6, hence 11 to 14.
        Assert.InRange(screen.emittedTotal - grown, 11, 14);
        int done = screen.emittedTotal;
        host.StepSeconds(2f);
        Assert.Equal(done, screen.emittedTotal);
        Assert.True(screen.particleCount > 0, "the last puffs should outlive the cloud");

        // A flash still in the air gives Clear a live, visible shell to remove besides the smoke
        // particles.
        g.Toss(match.fighters[1], Nade.Flash, new Vector3(0f, 30f, 90f), Vector3.Zero);
        host.Step();
        g.Clear();
        Assert.All(new[] { g.fire, g.glare, g.haze, g.grit, g.screen }, ps => Assert.Equal(0, ps!.particleCount));
        Assert.All(g.shells, s => Assert.False(s.live || s.at!.sceneObject.activeSelf));
        Assert.All(g.clouds, c => Assert.Equal(-100f, c.born));
    }

    [Fact]
    public void Warm_grenade_frames_allocate_nothing()
    {
        using var host = Arena.Host();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // The match is never deployed and gets its grenades by hand, which keeps a full match's
        // work out of the measured frames.
        var match = new SceneObject("Korvale").AddComponent<PierMatch>();
        var g = match.sceneObject.AddComponent<DockGrenades>();
        g.Setup(match);
        var thrower = new SceneObject("Thrower").AddComponent<PierFighter>();
        host.Step();
        void Volley()
        {
            g.Toss(thrower, Nade.Frag, new Vector3(0f, 3f, 60f), new Vector3(1f, 2f, 0f));
            g.Toss(thrower, Nade.Flash, new Vector3(10f, 3f, 60f), new Vector3(-1f, 2f, 0f));
            g.Toss(thrower, Nade.Smoke, new Vector3(20f, 3f, 60f), new Vector3(0f, 2f, 1f));
            host.StepSeconds(3.2f);
        }
        // Two uncounted volleys let first-use allocations happen before anything is measured.
        Volley();
        Volley();
        // Measured against the same frames without grenades: the bare frame is not this code's to answer for.
        long idle = Allocations.Steady(() => host.StepSeconds(3.2f));
        Assert.Equal(idle, Allocations.Steady(Volley));
    }
}
