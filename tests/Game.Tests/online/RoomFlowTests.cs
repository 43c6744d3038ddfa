/*
 * Plays one visit to a team room from launch arguments to the title screen, against a RoomServer
 * double. Say delivers each scripted server line and steps a frame, and the client's answers are
 * read from call.Lines. The stages build on each other: snapshots set the life number that poses
 * and shots carry, hits take that life, and a snapshot with life 2 revives the player. A mark
 * taken from the line count separates one stage's output from the lines before it.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class RoomFlowTests : RoomTest
{
    [Fact]
    public void A_player_joins_plays_dies_respawns_and_leaves_with_a_notice()
    {
        using var server = new RoomServer();
        // Port must be set before the first scene loads, because the client dials during the steps
        // that follow and would otherwise reach the idle double.
        Port = server.Port;
        using var host = Arena.Host("-kvServer", PeersInfo.Loopback, "-kvCrew", "2");
        var log = new List<string>();
        Log.MessageReceived += (message, _, _) => { lock (log) log.Add(message); };
        host.LoadFirstScene();
        Assert.True(host.StepUntil(() => PierMatch.I?.net is not null, 10));
        var match = PierMatch.I!;
        var net = match.net!;
        var call = server.WaitCall()!;
        Assert.True(call.WaitLines(l => l.Length > 0));
        Assert.Equal("KV3 2 UnVubmVy", call.First);

        // Welcomed and deployed by the first snapshot.
        Say(host, net, call, "W 5", Team(Rec(5, 1, 100, x: 2f, z: 3f, runner: 2, team: 0), Rec(8, 1, 100, x: 6f, z: 3f, runner: 4, team: 1, name: "Vey")));
        Assert.True(net.Ready);
        var me = match.player!.fighter;
        Arena.Near(new Vector3(2f, 0f, 3f), me.transform.position, 0.5f);
        Assert.Equal(2, match.fighters.Count);

        // Poses stream at 20 per second.
        int mark = call.Lines.Length;
        host.StepSeconds(1f);
        Assert.True(call.WaitLines(l => l.Skip(mark).Count(x => x.StartsWith("P 1 ", StringComparison.Ordinal)) >= 20));

        // A shot sends its pose first.
        net.Fire(Vector3.UnitZ, me.transform.position);
        Assert.True(call.WaitLines(l => l.Contains("F 1 0.00000 0.00000 1.00000")));
        var lines = call.Lines;
        int shot = Array.IndexOf(lines, "F 1 0.00000 0.00000 1.00000");
        Assert.StartsWith("P 1 ", lines[shot - 1]);

        // Hit, then killed by the remote runner.
        me.protectedUntil = 0f;
        // The fourth number is the damage and the fifth the health left: 25 off 100 leaves 75,
        // then 75 off 75 leaves 0 and the player dies.
        Say(host, net, call, "H 8 5 0 25 75 2 1.2 3");
        Assert.Equal(75, me.health);
        Say(host, net, call, "H 8 5 4 75 0 2 1.6 3");
        Assert.False(me.Alive);
        Assert.Contains(match.frags, f => f.victim == me.callsign);
        Thread.Sleep(50); // let the last pose line land before counting
        mark = call.Lines.Length;
        host.StepSeconds(0.5f);
        // Half a second at 20 lines per second gives about 10; asking for 9 allows for where the
        // tick stood at the mark.
        Assert.True(call.WaitLines(l => l.Length >= mark + 9));
        Assert.All(call.Lines.Skip(mark), l => Assert.Equal("K", l));

        // A new life.
        Say(host, net, call, Team(Rec(5, 2, 100, x: -4f, z: 1f, runner: 2, team: 0), Rec(8, 1, 100, x: 6f, z: 3f, runner: 4, team: 1)));
        Assert.True(me.Alive);
        Assert.Equal(2, net.life);
        Arena.Near(new Vector3(-4f, 0f, 1f), me.transform.position, 0.5f);

        // The server ends the room: the title shows its notice once.
        Say(host, net, call, "E Room closed for the night");
        Assert.True(net.closed);
        Assert.True(host.StepUntil(() => SceneObject.Find("Korvale title") is not null, 30));
        // Showing the notice clears it, so the log is where the text can still be checked.
        Assert.Equal("", PierMatch.NetworkNotice);
        lock (log) Assert.Contains("Korvale notice / Room closed for the night", log);
        Assert.True(call.WaitEnded());
    }
}
