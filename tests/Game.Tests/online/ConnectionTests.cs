/*
 * Exercises DockConnection over real loopback sockets: its greeting, send queue, keep-alive, line
 * checks and the ways it ends. Open points the rig's dialled port at a RoomServer, and WaitCall
 * then returns the server's end of that connection, where a test writes raw text or reads what the
 * client sent. What the client received is read from its incoming queue, mostly through
 * OnlineRig.Take. A failure shows there as an "E ~" line followed by Disconnected, a clean close
 * as Disconnected alone.
 */
using Tarvel.Engine;
using Tarvel.Peers;

namespace Tarvel.Game.Tests;

public sealed class ConnectionTests : RoomTest
{
    static DockWaits Quick(int silenceMs = 12000, int keepAliveMs = 2000) =>
        new() { SilenceMs = silenceMs, KeepAliveMs = keepAliveMs, ConnectMs = 2000 };

    /// <summary>
    /// The room port only selects the room's rules here; the socket goes to OnlineRig.Port, which
    /// must be set before the connection starts to dial.
    /// </summary>
    static DockConnection Open(RoomServer server, int roomPort = 7777, DockWaits? waits = null, bool start = true)
    {
        OnlineRig.Port = server.Port;
        return new DockConnection(PeersInfo.Loopback, roomPort, "HELLO", waits ?? Quick(), start);
    }

    /// <summary>
    /// The name travels as Base64 of its UTF-8 bytes: "Ñu" is C3 91 75, which gives w5F1. An empty
    /// name still leaves the space before it.
    /// </summary>
    [Theory]
    [InlineData(7777, 3, "Runner", "KV3 3 UnVubmVy")]
    [InlineData(7779, 0, "", "KV3 0 ")]
    [InlineData(7780, 1, "Ana", "FFA1 1 QW5h")]
    [InlineData(7782, 2, "Runner", "FFA1 2 UnVubmVy")]
    [InlineData(7783, 4, "Runner", "FFA1 4 UnVubmVy district-r1")]
    [InlineData(7785, 9, "Ñu", "FFA1 9 w5F1 harvest-r2")]
    [InlineData(7786, 0, "Runner", "FFA1 0 UnVubmVy harvest-r2")]
    public void The_greeting_names_the_room_kind_runner_and_name(int port, int crew, string name, string hello) =>
        Assert.Equal(hello, DockConnection.Hello(port, crew, name));

    [Fact]
    public void Lines_queued_before_the_connect_follow_the_greeting_in_order_and_the_97th_is_dropped()
    {
        using var server = new RoomServer();
        using var c = Open(server, start: false);
        Assert.Equal("Korvale room", GetThreadName(c));
        // Nothing drains the queue before Start, so it fills at 96 lines and the last four are
        // dropped without an error.
        for (int i = 1; i <= 100; i++) c.Send("Q " + i);
        c.Start();
        var call = server.WaitCall()!;
        // The greeting plus 96 queued lines make 97.
        Assert.True(call.WaitLines(l => l.Length >= 97));
        var lines = call.Lines;
        Assert.Equal("HELLO", lines[0]);
        Assert.Equal(Enumerable.Range(1, 96).Select(i => "Q " + i), lines.Skip(1).Take(96));
        Assert.DoesNotContain("Q 97", lines);
    }

    /// <summary>
    /// Reads a private field by its name, so renaming that field breaks this at run time, not at
    /// compile time.
    /// </summary>
    static string? GetThreadName(DockConnection c) =>
        ((Thread)typeof(DockConnection).GetField("thread", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(c)!).Name;

    [Fact]
    public void An_idle_connection_writes_K_on_the_keep_alive_period()
    {
        using var server = new RoomServer();
        using var c = Open(server, waits: Quick(keepAliveMs: 150));
        var call = server.WaitCall()!;
        Assert.True(call.WaitLines(l => l.Count(x => x == "K") >= 3, 3000));
        Assert.Equal("HELLO", call.Lines[0]);
    }

    [Fact]
    public void Partial_reads_empty_lines_and_a_clean_close_arrive_as_the_server_wrote_them()
    {
        using var server = new RoomServer();
        using var c = Open(server);
        var call = server.WaitCall()!;
        // No line feed yet, so the client must hold "W 1" until the next write completes it as "W
        // 12". The pause makes two separate reads likely.
        call.Write("W 1");
        Thread.Sleep(50);
        call.Write("2\n\n\nT a b\n");
        call.Close();
        Assert.Equal(["W 12", "", "", "T a b", DockConnection.Disconnected], OnlineRig.Take(c, 5));
    }

    public static TheoryData<int, int, bool> Lengths => new()
    {
        { 7777, 4096, true },
        { 7777, 4097, false },
        { 7782, 4097, true },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Line_length_limit_depends_on_the_room(int roomPort, int length, bool accepted)
    {
        using var server = new RoomServer();
        using var c = Open(server, roomPort);
        var call = server.WaitCall()!;
        call.Write(new string('x', length) + "\n");
        // An accepted line leaves the connection open, so waiting for a second entry would only
        // run out the time.
        var got = OnlineRig.Take(c, accepted ? 1 : 2);
        if (accepted) Assert.Equal(length, Assert.Single(got).Length);
        else Assert.Equal(["E ~Invalid room data", DockConnection.Disconnected], got);
    }

    [Theory]
    [InlineData("W 1\r\n")]
    [InlineData("W \u00011\n")]
    [InlineData("W \u00e91\n")]
    public void A_control_or_non_ascii_byte_ends_the_connection(string raw)
    {
        using var server = new RoomServer();
        using var c = Open(server);
        server.WaitCall()!.Write(raw);
        Assert.Equal(["E ~Invalid room data", DockConnection.Disconnected], OnlineRig.Take(c, 2));
    }

    [Fact]
    public void Silence_ends_the_connection_although_the_client_keeps_writing()
    {
        using var server = new RoomServer();
        // Keep-alives go out every 50 ms, well inside the 300 ms limit, so only the lack of
        // received data can end this connection.
        using var c = Open(server, waits: Quick(silenceMs: 300, keepAliveMs: 50));
        var call = server.WaitCall()!;
        call.Line("W 1");
        Assert.Equal(["W 1", "E ~Room timed out", DockConnection.Disconnected], OnlineRig.Take(c, 3));
        Assert.Contains("K", call.Lines);
    }

    [Fact]
    public void A_main_thread_that_stops_draining_ends_the_connection()
    {
        using var server = new RoomServer();
        using var c = Open(server);
        var call = server.WaitCall()!;
        call.Write(string.Concat(Enumerable.Repeat("T x\n", 300)));
        // Wait only looks at the queue. Take would drain it and so remove the very backlog under
        // test.
        Assert.True(OnlineRig.Wait(() => c.incoming.Contains(DockConnection.Disconnected)));
        var lines = c.incoming.ToArray();
        Assert.Equal("E ~Room stopped responding", lines[^2]);
        // Of the 300 lines sent, 257 stay queued, followed by the error and the disconnect: 259
        // entries.
        Assert.Equal(257 + 2, lines.Length);
    }

    [Fact]
    public void A_refused_connect_and_a_cut_socket_report_the_socket_message_then_the_disconnect()
    {
        OnlineRig.Port = OnlineRig.Refused;
        using (var refused = new DockConnection(PeersInfo.Loopback, 7777, "HELLO", Quick(), true))
        {
            var got = OnlineRig.Take(refused, 2);
            Assert.Equal(2, got.Count);
            // The rest of the message comes from the socket error, so only its prefix is checked.
            Assert.StartsWith("E ~", got[0]);
            Assert.NotEqual(DockConnection.Disconnected, got[0]);
            Assert.Equal(DockConnection.Disconnected, got[1]);
        }

        using var server = new RoomServer();
        using var c = Open(server);
        var call = server.WaitCall()!;
        // The greeting's arrival proves the connection is up before it is cut.
        Assert.True(call.WaitLines(l => l.Length > 0));
        c.Cut();
        var cut = OnlineRig.Take(c, 2);
        Assert.Equal(2, cut.Count);
        Assert.StartsWith("E ~", cut[0]);
        Assert.Equal(DockConnection.Disconnected, cut[1]);
    }

    [Fact]
    public void A_disposed_connection_reports_nothing_and_sends_nothing()
    {
        using var server = new RoomServer();
        var connecting = Open(server);
        connecting.Dispose();
        OnlineRig.Port = OnlineRig.Refused;
        var refused = new DockConnection(PeersInfo.Loopback, 7777, "HELLO", Quick(), true);
        refused.Dispose();

        using var other = new RoomServer();
        var live = Open(other);
        var call = other.WaitCall()!;
        Assert.True(call.WaitLines(l => l.Length > 0));
        live.Dispose();
        live.Send("late");
        call.Line("W 1");
        // Expects the wait to fail: a line in any of the three queues within 300 ms would end it
        // early with true.
        Assert.False(OnlineRig.Wait(() => !connecting.incoming.IsEmpty || !refused.incoming.IsEmpty || !live.incoming.IsEmpty, 300));
        Assert.True(call.WaitEnded());
        Assert.DoesNotContain("late", call.Lines);
    }
}
