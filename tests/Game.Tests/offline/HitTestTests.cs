using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public class HitTestTests
{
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
        Assert.True(shooter.lastShotAt > -10f);
        Assert.Equal(Time.time, match.player!.feedbackAt, 0.001f);

        Arena.Down(first, second);
        host.Step();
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
        wall.transform.position = Beside(target) + Vector3.UnitX * 0.3f;
        host.Step();
        Assert.Null(match.Shoot(shooter, DockLoadout.All[0], true, Beside(target), Vector3.UnitX, Beside(target)));
        Assert.Equal(100, target.health);

        EngineObject.Destroy(wall);
        host.Step();
        Arena.Down(shooter, target);
        float before = shooter.lastShotAt;
        Assert.Null(match.Shoot(shooter, DockLoadout.All[0], true, Beside(target), Vector3.UnitX, Beside(target)));
        Assert.Equal(before, shooter.lastShotAt);
    }
}
