using System.Runtime.CompilerServices;
using Tarvel.Engine;
using Tarvel.Peers;

namespace Tarvel.Game.Tests;

/// <summary>Keeps every room connection of the test run on loopback, and drives a match against the room double.</summary>
internal static class OnlineRig
{
    /// <summary>A closed loopback port: connections to it are refused at once.</summary>
    public const int Refused = 1;

    /// <summary>The port every room connection dials; 0 dials <see cref="Idle"/>.</summary>
    public static volatile int Port;

    /// <summary>A double that accepts every connection and says nothing, for tests that only need a room to exist.</summary>
    static readonly Lazy<RoomServer> Idle = new(() => new RoomServer());

    [ModuleInitializer]
    internal static void KeepOnLoopback() => DockConnection.Dial = (_, _) => (PeersInfo.Loopback, Port != 0 ? Port : Idle.Value.Port);

    /// <summary>Waits in real time until <paramref name="done"/> holds.</summary>
    public static bool Wait(Func<bool> done, int ms = 5000)
    {
        long until = Environment.TickCount64 + ms;
        while (!done())
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Takes incoming lines until <paramref name="count"/> arrived or the wait ran out.</summary>
    public static List<string> Take(DockConnection c, int count, int ms = 5000)
    {
        var got = new List<string>();
        Wait(() =>
        {
            while (c.incoming.TryDequeue(out var line)) got.Add(line);
            return got.Count >= count;
        }, ms);
        return got;
    }

    /// <summary>Steps the host until <paramref name="done"/> holds, waiting for the network between frames.</summary>
    public static bool Pump(HeadlessHost host, Func<bool> done, int ms = 5000)
    {
        long until = Environment.TickCount64 + ms;
        while (!done())
        {
            if (Environment.TickCount64 > until) return false;
            host.Step();
            Thread.Yield();
        }
        return true;
    }

    /// <summary>An online match of room <paramref name="roomPort"/> joined to <paramref name="server"/>, greeted and welcomed as <paramref name="self"/>.</summary>
    public static (PierMatch match, DockOnline net, RoomCall call) Join(HeadlessHost host, RoomServer server, int roomPort, int self = 5)
    {
        Port = server.Port;
        var match = Arena.WithPlan(_ => { });
        match.serverHost = PeersInfo.Loopback;
        match.serverPort = roomPort;
        match.Deploy(0);
        var net = match.net!;
        var call = server.WaitCall() ?? throw new InvalidOperationException("no connection");
        Assert.True(call.WaitLines(l => l.Length > 0));
        Say(host, net, call, "W " + self);
        Assert.Equal(self, net.self);
        return (match, net, call);
    }

    /// <summary>Sends lines from the double and steps one frame once they all reached the client.</summary>
    public static void Say(HeadlessHost host, DockOnline net, RoomCall call, params string[] lines)
    {
        var channel = net.channel!;
        call.Write(string.Join("\n", lines) + "\n");
        Assert.True(Wait(() => channel.incoming.Count >= lines.Length), "lines did not arrive");
        host.Step();
    }

    /// <summary>A snapshot record.</summary>
    public static string Rec(int id, int life, int hp, float x = 0f, float z = 0f, int runner = 1, int team = -1,
        string name = "Remote", int armour = 0, int helmet = 0, int? stance = null, float yaw = 0f, int kills = 0, int slot = 0) =>
        string.Join(",", id, runner, life, hp, kills, 0, slot, 0, 100,
            x.ToString(DockOnline.Wire), "0", z.ToString(DockOnline.Wire), yaw.ToString(DockOnline.Wire), team,
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(name)), armour, helmet)
        + (stance is { } s ? "," + s : "");

    /// <summary>A team room snapshot (round 1, live).</summary>
    public static string Team(params string[] records) => Records("S 1 60000 1 0 0 -1 none", records);

    /// <summary>A free-for-all snapshot (live, no winner).</summary>
    public static string Free(params string[] records) => Records("S 0 60000 1 0 0 -1", records);

    static string Records(string header, string[] records) =>
        records.Length == 0 ? header : header + "|" + string.Join("|", records);
}
