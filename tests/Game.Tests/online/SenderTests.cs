/*
 * Checks the lines a DockOnline client writes: their number format, order and rate, and when they
 * are held back. Each test joins a RoomServer double, calls the senders or steps the host, and
 * compares what reached call.Lines. Lines arrive there on network time, so a test first waits for
 * a count or a closing line, and sleeps briefly where a surplus line would matter. Most lines
 * carry the life from the latest snapshot, so a snapshot has to come before the senders are
 * called.
 */
using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class SenderTests : RoomTest
{
    static string[] After(RoomCall call, int from, int count)
    {
        Assert.True(call.WaitLines(l => l.Length >= from + count));
        return call.Lines.Skip(from).Take(count).ToArray();
    }

    static string[] Sent(RoomCall call) => call.Lines.Where(l => l != "K").ToArray();

    [Fact]
    public void Senders_write_invariant_numbers_under_a_comma_culture_and_wait_for_a_life()
    {
        var previous = CultureInfo.CurrentCulture;
        // German number format uses a decimal comma, so a sender that followed the current culture
        // would write 1,250 where the server expects 1.250.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var host = Arena.Host();
            using var server = new RoomServer();
            var (match, net, call) = Join(host, server, 7785);
            // There is no life yet, so these two calls must be dropped, not queued; the checks for
            // "B 0 2" and "VOTE 1" at the end prove it.
            net.Buy(2);
            net.Vote(true);
            Say(host, net, call, Free(Rec(5, 3, 100, x: 1.25f, z: -2.5f)));
            var local = match.player!.fighter;
            // The turn of -90 degrees must go out as 270.0, since yaw is written in the range from
            // 0 up to 360.
            local.transform.rotation = Quat.Euler(0f, -90f, 0f);
            int mark = call.Lines.Length;
            // The position is read back from the body because its height can differ slightly from
            // 0 after the frame, which the pattern below allows for.
            var p = local.transform.position;
            string pose = string.Create(DockOnline.Wire, $"P 3 {p.X:F3} {p.Y:F3} {p.Z:F3} 270.0");
            Assert.Matches(@"^P 3 1\.250 -?0\.0\d\d -2\.500 270\.0$", pose);
            // No frame runs from here to the last sender, so the tick adds no lines in between and
            // the pose stays the same. Fire and Swing each send that pose first; the other senders
            // write just their own line.
            net.Fire(new Vector3(0.6f, -0.125f, 0.79f), Vector3.Zero);
            net.Swing(Vector3.UnitZ);
            net.Reload();
            net.Buy(2);
            net.BuyArmour(1);
            net.Pickup(44);
            net.UseRecovery("med_s");
            net.CancelRecovery();
            net.SetAttachment(true, "lens", 3);
            net.SetAttachment(false, "chip", 1);
            net.Discard(9, "med_m", 2, 1);
            net.Mount(4);
            net.Dismount();
            net.Drive(0.5f, -0.25f, 1);
            // A mark keeps x and z and drops the height; 12.3456 is rounded to 12.346.
            net.Mark(new Vector3(12.3456f, 0f, -7.5f));
            net.Jump();
            net.Jump(new Vector3(1f, 0f, 2f));
            net.Vote(false);
            net.ShowPlazaGear();
            string[] expected =
            [
                pose, "F 3 0.60000 -0.12500 0.79000",
                pose, "SWING 3 0.00000 0.00000 1.00000",
                "R 3", "B 3 2", "A 3 1", "L 3 44", "USE 3 med_s", "CANCEL 3", "ATTACH 3 lens 3", "DETACH 3 chip 1",
                "DISCARD 3 9 med_m 2 1", "MOUNT 3 4", "DISMOUNT 3", "DRIVE 3 0.500 -0.250 1", "MARK 3 12.346 -7.500",
                "J 3", "J 3 1.000 2.000", "VOTE 0",
            ];
            // Lines arrive in the order they were sent, so once VOTE 0 is here the whole expected
            // list is too.
            Assert.True(call.WaitLines(l => l.Contains("VOTE 0")));
            // The && binds tighter than the ||, so this keeps lines that are neither K nor poses,
            // plus any line ending in 270.0, which brings the turned poses back in.
            var sent = call.Lines.Skip(mark).Where(l => l != "K" && !l.StartsWith("P ", StringComparison.Ordinal) || l.EndsWith("270.0", StringComparison.Ordinal)).ToArray();
            // The comparison starts at the pose just before the shot, so lines that landed late
            // after the mark do not shift it.
            int start = Array.IndexOf(sent, "F 3 0.60000 -0.12500 0.79000") - 1;
            Assert.Equal(expected, sent.Skip(start).Take(expected.Length));
            Assert.DoesNotContain("B 0 2", call.Lines);
            Assert.DoesNotContain("VOTE 1", call.Lines);
            Assert.DoesNotContain("DISPLAY 1", call.Lines);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_tick_streams_poses_at_20_per_second_and_K_without_a_life()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7777);
        int mark = call.Lines.Length;
        host.StepSeconds(1f);
        Assert.True(call.WaitLines(l => l.Length >= mark + 20));
        var idle = call.Lines.Skip(mark).ToArray();
        // One second at 20 per second gives 20 lines; up to 22 allows for the tick's phase and
        // frame rounding.
        Assert.InRange(idle.Length, 20, 22);
        Assert.All(idle, l => Assert.Equal("K", l));

        Say(host, net, call, Team(Rec(5, 1, 100)));
        // The stance line goes out once whenever the stance differs from the last one sent.
        net.stanceSent = match.player!.fighter.stance + 1;
        mark = call.Lines.Length;
        host.StepSeconds(1f);
        Assert.True(call.WaitLines(l => l.Skip(mark).Count(x => x.StartsWith("P 1 ", StringComparison.Ordinal)) >= 20));
        // The wait above ends at the 20th pose, so this pause lets any surplus land before the
        // upper bound and the single stance line are checked.
        Thread.Sleep(50);
        var live = call.Lines.Skip(mark).Where(l => l != "K").ToArray();
        Assert.InRange(live.Count(l => l.StartsWith("P 1 ", StringComparison.Ordinal)), 20, 22);
        Assert.Single(live, l => l == "STANCE 1 " + match.player.fighter.stance);
    }

    [Fact]
    public void Glide_steering_has_a_dead_zone_a_rate_limit_and_an_immediate_release()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, 7782);
        Say(host, net, call, Free(Rec(5, 1, 100)), "AIR glide 30000 10 0 20");
        Assert.Equal("glide", net.Air);
        Arena.Near(new Vector3(10f, 0f, 20f), net.AirTarget);
        int mark = call.Lines.Length;
        // At a length of about 0.11 this input is inside the dead zone and sends nothing, while
        // the 0.5 after it goes out.
        net.Steer(new Vector2(0.1f, 0.05f), false);
        net.Steer(new Vector2(0.5f, 0f), false);
        // This change comes too soon after the last line and is held back. The next call has the
        // same direction but a changed flag, and that goes out at once.
        net.Steer(new Vector2(0.6f, 0f), false);
        net.Steer(new Vector2(0.6f, 0f), true);
        // This is held back by the rate limit as well. After 0.12 s the same input is sent, scaled
        // from length 5 to length 1: (3, 4) becomes 0.600 0.800.
        net.Steer(new Vector2(3f, 4f), true);
        host.StepSeconds(0.12f);
        net.Steer(new Vector2(3f, 4f), true);
        // Letting go is sent without waiting for the rate limit, and the repeated zero after it
        // sends nothing.
        net.Steer(Vector2.Zero, false);
        net.Steer(Vector2.Zero, false);
        Assert.True(call.WaitLines(l => l.Skip(mark).Count(x => x.StartsWith("STEER", StringComparison.Ordinal)) >= 4));
        Thread.Sleep(50);
        var steer = call.Lines.Skip(mark).Where(l => l.StartsWith("STEER", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["STEER 1 0.500 0.000 0", "STEER 1 0.600 0.000 1", "STEER 1 0.600 0.800 1", "STEER 1 0.000 0.000 0"], steer);
        Assert.True(net.Steered);

        // Without AIR lines for 0.75 s the air phase ends.
        host.StepSeconds(0.8f);
        // The AIR line announced 30000 ms, so it is the silence, not the remaining time, that ends
        // the phase.
        Assert.Equal("", net.Air);
        Assert.False(net.Steered);
    }

    [Fact]
    public void Side_switch_names_the_current_side()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, 7777);
        Say(host, net, call, Team(Rec(5, 1, 100, team: 1)));
        net.SwitchSide();
        // The line names side 1, which the player is on, as given by the snapshot's team.
        Assert.True(call.WaitLines(l => l.Contains("T 1")));
    }
}
