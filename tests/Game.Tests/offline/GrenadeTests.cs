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
        floor.transform.position = new Vector3(0f, -0.5f, 100f);
        host.Step();
        var g = match.grenades!;
        g.Toss(match.fighters[0], Nade.Smoke, new Vector3(0f, 2f, 100f), new Vector3(3f, 0f, 0f));
        var shell = g.shells[0];
        host.StepSeconds(1.2f);
        Assert.True(shell.settled >= 0f, $"the shell did not come to rest: {shell.position} {shell.velocity} {shell.live}");
        Assert.InRange(shell.position.Y, 0f, 0.15f);
        Assert.InRange(shell.position.X, 1.5f, 6f);
        host.StepSeconds(0.3f);
        Assert.False(shell.live);
        var c = shell.position + new Vector3(0f, 1.3f, 0f);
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
        near.blindUntil = away.blindUntil = 0f;
        var g = match.grenades!;
        g.Toss(match.fighters[0], Nade.Flash, near.Eye + new Vector3(0f, -0.3f, 5f), Vector3.Zero);
        g.shells[0].settled = Time.time;
        host.StepSeconds(1.6f);
        Assert.False(g.shells[0].live);
        Assert.InRange(near.blindUntil - Time.time, 2.5f, 3.4f);
        Assert.Equal(0f, away.blindUntil);
    }
}
