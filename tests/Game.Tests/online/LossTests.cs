/*
 * Covers what a DockOnline client does when its room goes away: it resumes a live battle royale
 * seat, rejoins from a royale lobby, leaves with a notice, or hands its open connection to the
 * next map's client. Each test joins a RoomServer double through Join, ends the session with
 * Abort, a server line or a direct Lost call, and checks where the client ends up. The results
 * live in static state (NetworkNotice, Rejoins, transfer), so tests that compare the notice clear
 * it before the loss. RoomTest.Dispose resets the port and DockWaits, so Quick can change the
 * waits without restoring them.
 */
using Tarvel.Engine;
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class LossTests : RoomTest
{
    /// <summary>
    /// The 0.1 s retry leaves room for several resume attempts even when a test shrinks the window
    /// to 1 s.
    /// </summary>
    static void Quick(float window = 28f) =>
        DockWaits.Current = new DockWaits { ResumeWindow = window, ResumeRetry = 0.1f, ConnectMs = 2000 };

    /// <summary>A live battle royale seat with a resume token.</summary>
    static (PierMatch match, DockOnline net, RoomCall call) Seated(HeadlessHost host, RoomServer server)
    {
        var joined = Join(host, server, PierMatch.RoyalePort);
        // The token goes out in one batch with the snapshot whose record 5 seats the player. Say
        // waits for both lines before it steps, so a single frame handles them and the match is
        // already Live at the next line.
        Say(host, joined.net, joined.call, "TOKEN s3cret-token", Free(Rec(5, 1, 100)));
        Assert.Equal(PierMatch.Stage.Live, joined.match.stage);
        Assert.True(joined.net.Ready);
        return joined;
    }

    [Fact]
    public void A_loss_in_a_live_battle_royale_resumes_the_seat_with_the_token()
    {
        Quick();
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Seated(host, server);
        var log = new List<string>();
        // The same lock guards the writes here and the reads below, so a message raised on another
        // thread cannot disturb the list.
        Log.MessageReceived += (message, _, _) => { lock (log) log.Add(message); };

        call.Abort();
        Assert.True(Pump(host, () => net.Resuming));
        Assert.False(net.Ready);
        Assert.Null(net.channel);
        // Pump tests its condition before each step and returns as soon as resuming starts, so
        // less than one second of the 28 s window can be gone.
        Assert.True(net.ResumeLeft is > 27f and <= 28f);

        // Calls[0] is the call just aborted. Port still points at this server, so the resume
        // attempt shows up as Calls[1].
        Assert.True(Pump(host, () => server.Calls.Length >= 2));
        var again = server.Calls[1];
        Assert.True(again.WaitLines(l => l.Length > 0));
        Assert.Equal("RESUME s3cret-token", again.First);
        // Resuming ends with the welcome and a snapshot on the new call. The x of 8 differs from
        // the first snapshot's 0, so the position check proves that the new record was applied to
        // the same match's player.
        Say(host, net, again, "W 5", Free(Rec(5, 1, 100, x: 8f)));
        Assert.False(net.Resuming);
        Assert.True(net.Ready);
        Arena.Near(new System.Numerics.Vector3(8f, 0f, 0f), match.player!.fighter.transform.position, 0.05f);
        lock (log)
        {
            Assert.Contains("Korvale resumed room as runner 5", log);
            // The token is a credential and must stay out of the log; matching on part of it also
            // catches a message that prints it inside other text.
            Assert.DoesNotContain(log, l => l.Contains("s3cret", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_resume_whose_attempts_all_fail_leaves_with_connection_lost()
    {
        // With frames of 0.05 s the 1 s window lasts about 20 steps, which is enough for several
        // attempts 0.1 s apart.
        Quick(window: 1f);
        using var host = Arena.Host();
        host.FrameTime = 0.05f;
        using var server = new RoomServer();
        var (_, net, call) = Seated(host, server);
        PierMatch.NetworkNotice = "";
        call.Abort();
        Assert.True(Pump(host, () => net.Resuming));
        // Dial reads Port at each connection, so the join reached the live server while attempts
        // started from here on are refused.
        OnlineRig.Port = OnlineRig.Refused;
        int attempts = 0;
        DockConnection? seen = null;
        // This real-time limit keeps a client that never closes from hanging the run; the notice
        // check then fails instead.
        long until = Environment.TickCount64 + 10000;
        while (!net.closed && Environment.TickCount64 < until)
        {
            // Step only while no attempt is waiting for its outcome, so every attempt fails inside the window.
            if (net.channel is { } c)
            {
                // The loop can see one channel many times while it waits, so an attempt is counted
                // only when the channel object changes.
                if (c != seen)
                {
                    seen = c;
                    attempts++;
                }
                // An empty queue means the attempt has not reported its failure yet. Spinning
                // without a step holds game time still, so a slow refusal does not use up the
                // window.
                if (c.incoming.IsEmpty)
                {
                    Thread.Yield();
                    continue;
                }
            }
            host.Step();
        }
        Assert.Equal("Connection lost", PierMatch.NetworkNotice);
        Assert.True(attempts >= 3, attempts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A failed resume is not counted as a lobby rejoin.
        Assert.Equal(0, DockOnline.Rejoins);
    }

    /// <summary>
    /// An empty line means the connection is aborted, which gives the general notice. Otherwise the
    /// server sends the line, and the text after "E " becomes the notice with its markup unchanged.
    /// The last row uses the royale port to show that a server text ends the visit where a plain
    /// lobby loss would rejoin.
    /// </summary>
    public static TheoryData<int, string, string> Leaves => new()
    {
        { 7777, "", DockOnline.SignalNotice },
        { 7780, "", DockOnline.SignalNotice },
        { 7777, "E Room is full", "Room is full" },
        { PierMatch.RoyalePort, "E Banned: <b>cheat</b>", "Banned: <b>cheat</b>" },
    };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void Other_losses_leave_with_the_signal_notice_or_the_server_text(int port, string line, string notice)
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (_, net, call) = Join(host, server, port);
        PierMatch.NetworkNotice = "";
        if (line.Length > 0) call.Line(line);
        else call.Abort();
        Assert.True(Pump(host, () => net.closed));
        Assert.Equal(notice, PierMatch.NetworkNotice);
        Assert.Equal(0, DockOnline.Rejoins);
    }

    [Fact]
    public void Battle_royale_lobby_losses_rejoin_three_times_within_the_span_then_leave()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, first, _) = Join(host, server, PierMatch.RoyalePort);
        Assert.Equal(PierMatch.Stage.Waiting, match.stage);
        var clients = new List<DockOnline> { first };
        for (int i = 1; i <= 4; i++)
        {
            var net = i == 1 ? first : match.sceneObject.AddComponent<DockOnline>();
            if (i > 1)
            {
                net.Connect(match, PeersInfo.Loopback, PierMatch.RoyalePort, 0);
                // Setting self has the effect of a welcome line; without it the loss would leave
                // at once, as the client named fresh shows further down.
                net.self = 5;
            }
            PierMatch.NetworkNotice = "";
            // Lost is called directly and no frame runs inside the loop, so all four losses fall
            // within one span: the first three raise Rejoins to 1, 2 and 3 silently, and the
            // fourth leaves with the notice.
            net.Lost("~Disconnected from room");
            Assert.True(net.closed);
            Assert.Null(net.channel);
            if (i <= 3)
            {
                Assert.Equal(i, DockOnline.Rejoins);
                Assert.Equal("", PierMatch.NetworkNotice);
            }
            else
            {
                Assert.Equal(DockOnline.SignalNotice, PierMatch.NetworkNotice);
            }
        }

        // Moving the stored time back 91 s makes the span look expired without waiting, so the
        // next loss counts as 1 again.
        DockOnline.rejoinedAt -= 91f;
        var late = match.sceneObject.AddComponent<DockOnline>();
        late.Connect(match, PeersInfo.Loopback, PierMatch.RoyalePort, 0);
        late.self = 5;
        late.Lost("~Disconnected from room");
        Assert.Equal(1, DockOnline.Rejoins);

        // Without a welcome a lobby loss leaves; Leave and Requeue act once.
        var fresh = match.sceneObject.AddComponent<DockOnline>();
        fresh.Connect(match, PeersInfo.Loopback, PierMatch.RoyalePort, 0);
        PierMatch.NetworkNotice = "";
        fresh.Lost("~Disconnected from room");
        Assert.Equal(DockOnline.SignalNotice, PierMatch.NetworkNotice);
        // The client has already left, so neither call may replace the notice with "again" or
        // raise the count above 1.
        fresh.Leave("again");
        fresh.Requeue();
        Assert.Equal(DockOnline.SignalNotice, PierMatch.NetworkNotice);
        Assert.Equal(1, DockOnline.Rejoins);
    }

    [Fact]
    public void A_map_change_hands_the_open_connection_and_the_local_id_to_the_next_client()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7780);
        Say(host, net, call, Free(Rec(5, 1, 100)));
        var channel = net.channel;
        // Both lines arrive in one batch. The old client must stop reading at M and leave "T
        // after" in the queue, because the next client is expected to show it as its SideNotice.
        Say(host, net, call, "M FOOTHILLS", "T after");
        Assert.True(net.closed);
        Assert.Same(channel, DockOnline.transfer);
        Assert.False(call.Ended);

        // PierMatch.I can still be the old match for some frames, so the wait asks for a different
        // match that already has its client.
        Assert.True(Pump(host, () => PierMatch.I is { } m && m != match && m.net is not null));
        var next = PierMatch.I!.net!;
        Assert.Equal("Korvale - Foothills Strip", Scenes.GetActiveScene().name);
        Assert.Same(channel, next.channel);
        // The next client clears transfer when it takes the channel, so no later client can pick
        // up the same connection.
        Assert.Null(DockOnline.transfer);
        // No second welcome is sent, so the id 5 can only have come from the old client.
        Assert.Equal(5, next.self);
        call.Line(Free(Rec(5, 4, 100)));
        Assert.True(Pump(host, () => next.life == 4));
        Assert.Equal("after", next.SideNotice);
        Assert.True(next.Ready);
        Assert.Same(PierMatch.I.player!.fighter, next.Runner(5));
        // A single call on the server shows that the map change did not dial again.
        Assert.Single(server.Calls);
    }
}
