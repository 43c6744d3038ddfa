/*
 * Checks how server lines move the fighters of a battle royale match. Remote runners are drawn
 * from a buffer of timed samples and so trail the newest one, gliders are smoothed straight toward
 * each position, and the local fighter follows its own controller until a placing line or an air
 * phase takes over. Each test feeds lines through Say, which steps one frame, and then reads the
 * client and the fighters.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class RoomMovementTests : RoomTest
{
    [Fact]
    public void The_tick_plays_remote_runners_back_smoothly_and_gliders_plainly()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, PierMatch.RoyalePort);
        Say(host, net, call, Free(Rec(5, 1, 100), Rec(7, 1, 100, x: 0f, yaw: 90f)));
        var remote = net.Runner(7)!;
        var local = match.player!.fighter;
        var localAt = local.transform.position;

        // Samples 0.05 s apart along x at 4 m/s; the drawn body trails the newest sample and never overshoots it.
        for (int i = 1; i <= 20; i++)
        {
            Say(host, net, call, Free(Rec(5, 1, 100), Rec(7, 1, 100, x: i * 0.2f, yaw: 90f)));
            // Say has already stepped one frame, so these two complete the 0.05 s between samples.
            host.Step(2);
            Assert.True(remote.transform.position.X <= i * 0.2f + 1e-3f);
        }
        // The newest sample is at 4.0 m. The lower bound of 3.2 allows the body to trail by 0.8 m,
        // which is 0.2 s at 4 m/s.
        Assert.InRange(remote.transform.position.X, 3.2f, 4.0f);
        Assert.Equal(90f, remote.transform.eulerAngles.Y, 0);
        Assert.True(MathF.Abs(local.transform.position.X - localAt.X) < 0.05f, "the local fighter is moved by its own controller");

        // A glider is moved by plain smoothing toward each position, without the buffer.
        remote.Fly("glide");
        Say(host, net, call, Free(Rec(5, 1, 100), Rec(7, 1, 100, x: 10f, yaw: 90f)));
        // Gliding leaves the sample buffer empty, so no old track can pull the body back.
        Assert.Equal(0, net.peers[7].count);
        host.Step(60);
        Arena.Near(new Vector3(10f, 0f, 0f), remote.transform.position, 1e-2f);
    }

    [Fact]
    public void Place_air_land_and_melee_lines_drive_the_local_state()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, PierMatch.RoyalePort);
        Say(host, net, call, Free(Rec(5, 3, 100)));
        var me = match.player!.fighter;

        Say(host, net, call, "X 2 9 0 9", "X 3 4 0 -4", "MELEE 5", "LAND INVALID");
        Arena.Near(new Vector3(4f, 0f, -4f), me.transform.position, 0.05f);
        Assert.Equal(5, net.Melee);
        // Say steps one frame and none has run since, so the refusal time must equal the current
        // time.
        Assert.Equal(Time.unscaledTime, net.LandRefusedAt, 3);
        Assert.False(net.Marked);

        Say(host, net, call, "AIR ride 9000 1 2 3", "LAND 10 20");
        Assert.Equal("ride", net.Air);
        Assert.Equal("ride", me.air);
        Assert.True(net.Marked);
        // The 9000 in the AIR line is milliseconds; one frame later just under 9 s remain.
        Assert.InRange(net.AirLeft, 8.9f, 9f);
        // The motor must be off or absent during the ride, or it would compete with the air phase
        // for the body.
        Assert.False(me.motor is { enabled: true });
        Thread.Sleep(50); // let the last pose line land before counting
        int mark = call.Lines.Length;
        host.StepSeconds(0.3f);
        // 0.3 s at 20 lines per second gives about 6, and 5 allows for the tick's phase. While
        // riding, they are all K instead of poses.
        Assert.True(call.WaitLines(l => l.Length >= mark + 5));
        Assert.All(call.Lines.Skip(mark), l => Assert.Equal("K", l));

        // A new life ends the air phase.
        Say(host, net, call, Free(Rec(5, 4, 100)));
        Assert.Equal("", net.Air);
        Assert.Equal("", me.air);
        Assert.False(net.Marked);
        Assert.True(me.motor is null or { enabled: true });
    }
}
