using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarvel.Peers;

/// <summary>
/// A room server double on loopback for tests: accepts connections on an OS-chosen port of 127.0.0.1, records every
/// line each connection sends and lets the test script what goes back (whole lines, raw bytes, silence, abrupt
/// closes). A connection whose first line is "LOBBY 1" gets <see cref="LobbyReply"/> and is closed.
/// </summary>
public sealed class RoomServer : IDisposable
{
    readonly TcpListener listener;
    readonly Thread acceptor;
    readonly ConcurrentQueue<RoomCall> calls = new();
    volatile bool stopped;

    /// <summary>Raw reply to a lobby probe, line feed included; null closes without a reply.</summary>
    public volatile string? LobbyReply = "FOOTHILLS 0 50\n";

    /// <summary>False makes every new connection a slow reader that never reads what the client writes.</summary>
    public volatile bool Reads = true;

    /// <summary>Called on the connection's reader thread with every first line (greeting or resume).</summary>
    public Action<RoomCall, string>? OnGreeting;

    public RoomServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptor = new Thread(Accept) { IsBackground = true, Name = "Room double" };
        acceptor.Start();
    }

    /// <summary>The port the double listens on.</summary>
    public int Port { get; }

    /// <summary>Every connection so far, oldest first.</summary>
    public RoomCall[] Calls => calls.ToArray();

    /// <summary>Waits until at least <paramref name="count"/> connections came in.</summary>
    public RoomCall? WaitCall(int count = 1, int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            var all = Calls;
            if (all.Length >= count) return all[count - 1];
            Thread.Yield();
        }
        return null;
    }

    void Accept()
    {
        while (!stopped)
        {
            Socket socket;
            try
            {
                socket = listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var call = new RoomCall(this, socket);
            calls.Enqueue(call);
            call.Start(Reads);
        }
    }

    internal void Greeted(RoomCall call, string line)
    {
        if (line == "LOBBY 1")
        {
            var reply = LobbyReply;
            if (reply is not null) call.Write(reply);
            call.Close();
            return;
        }
        OnGreeting?.Invoke(call, line);
    }

    public void Dispose()
    {
        stopped = true;
        listener.Stop();
        foreach (var call in calls) call.Abort();
    }
}
