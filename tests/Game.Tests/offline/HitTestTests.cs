/*
 * Checks what PierMatch.Shoot strikes, what damage it deals and when it refuses to fire. Most
 * tests take their match from Lined, which sets the bots in a row along x, and fire along +X from
 * Beside, so the order of targets is known. Shoot returns the HitPanel that was struck, or null
 * when the shot does not count, and the tests compare that with health, armour and lastShotAt.
 * After adding or removing colliders or downing a fighter mid-test, they step the host before the
 * next shot.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public class HitTestTests
{
    /// <summary>
    /// Puts fighters 1, 2 and so on at x = 2, 4 and so on, z = 30, and leaves fighter 0, the local
    /// player, where it was deployed. Protection is cleared after the frames, or hits would take no
    /// health.
    /// </summary>
    static PierMatch Lined(HeadlessHost host)
    {
        var match = Arena.Fallback(host);
        for (int i = 1; i < match.fighters.Count; i++)
        {
            match.fighters[i].transform.position = new Vector3(2f * i, 0f, 30f);
            match.fighters[i].transform.rotation = Quaternion.Identity;
        }
        host.Step(2);
        foreach (var f in match.fighters) f.protectedUntil = 0f;
        return match;
    }

    /// <summary>
    /// A muzzle 0.8 m to the -X side of the centre. With 2 m between fighters it lies in the gap,
    /// 1.2 m past the previous one, so a shot along +X meets f first.
    /// </summary>
    static Vector3 Beside(PierFighter f) => f.Center - Vector3.UnitX * 0.8f;

    [Fact]
    public void A_shot_counts_on_the_first_living_foe_and_passes_through_the_fallen()
    {
        using var host = Arena.Host();
        var match = Lined(host);
        var shooter = match.fighters[0];
        var first = match.fighters[1];
        var second = match.fighters[2];
        var gun = DockLoadout.All[0];

        var from = Beside(first);
        var panel = match.Shoot(shooter, gun, true, from, Vector3.UnitX, from);
        Assert.NotNull(panel);
        Assert.Same(first, panel!.owner);
        Assert.True(first.health < 100);
        // -10 is the value before any shot, as the buy time test shows, so anything above it means
        // this shot was recorded.
        Assert.True(shooter.lastShotAt > -10f);
        Assert.Equal(Time.time, match.player!.feedbackAt, 0.001f);

        Arena.Down(first, second);
        host.Step();
        // The same line of fire as before: the fallen fighter is still in the way, and the next
        // one is 2.8 m from the muzzle.
        panel = match.Shoot(shooter, gun, true, from, Vector3.UnitX, from);
        Assert.NotNull(panel);
        Assert.Same(second, panel!.owner);
    }

    [Fact]
    public void The_world_and_a_downed_shooter_stop_shots()
    {
        using var host = Arena.Host();
        var match = Lined(host);
        var shooter = match.fighters[0];
        var target = match.fighters[1];
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(0.05f, 4f, 4f);
        // The wall stands 0.3 m past the muzzle and 0.5 m short of the target's centre, so without
        // it the shot would hit.
        wall.transform.position = Beside(target) + Vector3.UnitX * 0.3f;
        host.Step();
        Assert.Null(match.Shoot(shooter, DockLoadout.All[0], true, Beside(target), Vector3.UnitX, Beside(target)));
        Assert.Equal(100, target.health);

        EngineObject.Destroy(wall);
        // The wall has to be gone before the second shot, or the null below would not show that
        // the downed shooter is the cause.
        host.Step();
        Arena.Down(shooter, target);
        float before = shooter.lastShotAt;
        Assert.Null(match.Shoot(shooter, DockLoadout.All[0], true, Beside(target), Vector3.UnitX, Beside(target)));
        // A refused shot must leave the shooter's last shot time alone.
        Assert.Equal(before, shooter.lastShotAt);
    }

    [Theory]
    [InlineData(Zone.Head, false)]
    [InlineData(Zone.Arm, false)]
    [InlineData(Zone.Arm, true)]
    [InlineData(Zone.Leg, false)]
    [InlineData(Zone.Cell, true)]
    public void A_shot_takes_the_zone_points_of_the_volume_struck_less_what_the_vest_absorbs(Zone zone, bool vest)
    {
        using var host = Arena.Host();
        var match = Lined(host);
        var shooter = match.fighters[0];
        var target = match.fighters[1];
        // Set after Lined, so the frames it runs cannot change the armour first.
        if (vest) target.armour = 100;
        // Arms are reached from the side, past nothing else; the rest from the front.
        var at = target.GetComponentsInChildren<HitPanel>(true).Where(p => p.zone == zone).MinBy(p => p.transform.position.X)!.transform.position;
        // Taking the panel with the smallest x picks the arm on the -X side, where nobody stands
        // in the row before fighter 1. The other zones are shot along +Z from 6 m away.
        var along = zone == Zone.Arm ? Vector3.UnitX : Vector3.UnitZ;
        var from = at - along * 6f;
        var gun = DockLoadout.All[0];

        var panel = match.Shoot(shooter, gun, true, from, along, from);

        Assert.NotNull(panel);
        Assert.Equal(zone, panel!.zone);
        int points = gun.Points(zone, 6f);
        // The vest covers all the tested zones but Cell, which takes full points and leaves the
        // armour at 100.
        bool covered = vest && zone != Zone.Cell;
        // For 43 points the vest absorbs 0.35 * 43 = 15.05, so 15. Health loses 28 and armour 15 /
        // 2 = 7 in whole numbers, ending at 93.
        int absorbed = covered ? (int)Math.Round(0.35 * points, MidpointRounding.ToEven) : 0;
        int taken = Math.Min(100, points - absorbed);
        // One point of slack, because the ray may meet the volume a little nearer than the 6 m
        // used for the points.
        Assert.InRange(100 - target.health, taken - 1, taken + 1);
        Assert.Equal(covered ? 100 - absorbed / 2 : vest ? 100 : 0, target.armour);
    }

    [Fact]
    public void Shots_ignore_the_fighters_own_layer_and_team_mates_but_stop_at_world_triggers()
    {
        using var host = Arena.Host();
        var match = Lined(host);
        var shooter = match.fighters[0];
        var mate = match.fighters[1];
        var foe = match.fighters[2];
        shooter.team = mate.team = 0;
        foe.team = 1;
        var from = Beside(mate);
        // Same size and place as the wall that stops a shot in the world test, so passing through
        // it comes down to layer 2.
        var own = new SceneObject("Own part") { layer = 2 };
        own.AddComponent<BoxCollider>().size = new Vector3(0.05f, 4f, 4f);
        own.transform.position = from + Vector3.UnitX * 0.3f;
        host.Step();

        var panel = match.Shoot(shooter, DockLoadout.All[0], true, from, Vector3.UnitX, from);
        Assert.Same(foe, panel?.owner);
        Assert.Equal(100, mate.health);

        var veil = new SceneObject("Trigger in the world");
        var box = veil.AddComponent<BoxCollider>();
        box.size = new Vector3(0.05f, 4f, 4f);
        // On the default layer even a trigger stops the shot. The foe was already hit once, so its
        // health is compared with the value just before.
        box.isTrigger = true;
        veil.transform.position = from + Vector3.UnitX * 0.3f;
        host.Step();
        int health = foe.health;
        Assert.Null(match.Shoot(shooter, DockLoadout.All[0], true, from, Vector3.UnitX, from));
        Assert.Equal(health, foe.health);
    }

    [Fact]
    public void Each_pellet_resolves_on_its_own_and_the_hit_test_allocates_nothing_once_warm()
    {
        using var host = Arena.Host();
        var match = Lined(host);
        var shooter = match.fighters[0];
        var target = match.fighters[1];
        var shotgun = DockLoadout.All.First(g => g.pellets > 1);
        var from = Beside(target);
        // Enough health to outlast all the pellets; a target that fell midway would let the rest
        // through to the next fighter.
        target.health = 1000;
        int hits = 0, taken = 0;
        for (int i = 0; i < shotgun.pellets; i++)
        {
            // The flag is true for the first pellet only, yet the sum below expects full points
            // from each one.
            var panel = match.Shoot(shooter, shotgun, i == 0, from, Vector3.UnitX, from);
            if (panel is null) continue;
            hits++;
            taken += shotgun.Points(panel.zone, 0.5f);
        }
        Assert.Equal(shotgun.pellets, hits);
        Assert.Equal(1000 - taken, target.health);

        // Up to 100 more shots follow. The target must stay up so that the measured calls keep
        // taking the hit path.
        target.health = 100000;
        long least = long.MaxValue;
        for (int r = 0; r < 5 && least > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) match.Shoot(shooter, shotgun, true, from, Vector3.UnitX, from);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void During_buy_time_every_shot_is_refused()
    {
        using var host = Arena.Host();
        // Loads a real arena because it opens in the Buy stage, whereas shots in the fallback
        // match count at once.
        var match = Arena.Offline(host, PierMatch.Intramuros);
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        var me = match.player!.fighter;
        var bot = match.fighters[1];
        Assert.Null(match.Shoot(bot, DockLoadout.All[0], true, bot.Eye, Vector3.Normalize(me.Center - bot.Eye), bot.Eye));
        // The bot aimed at the player's centre, and its last shot time still holds the starting
        // value, so the refused shot left no trace.
        Assert.Equal(-10f, bot.lastShotAt);
    }
}
