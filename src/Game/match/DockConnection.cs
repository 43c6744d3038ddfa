using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// One TCP connection to a room server. A background thread "Korvale room" connects, writes the first line and pumps
/// lines both ways; the main thread meets it only through <see cref="outgoing"/>, <see cref="incoming"/> and the
/// closing flag. Every failure arrives as an incoming line beginning "E ~".
/// </summary>
public class DockConnection : IDisposable
{
    /// <summary>Lines <see cref="Send"/> keeps waiting at most; later ones are dropped.</summary>
    public const int OutgoingLimit = 96;

    /// <summary>Longest incoming line of a battle royale room and of every other room.</summary>
    public const int RoyaleLineLimit = 262144, LineLimit = 4096;

    /// <summary>Incoming lines tolerated when a line completes, battle royale rooms and others.</summary>
    public const int RoyaleBacklog = 4096, Backlog = 256;

    public const string Disconnected = "E ~Disconnected from room";

    /// <summary>Lines the main thread wants written, oldest first.</summary>
    public readonly ConcurrentQueue<string> outgoing = new();

    /// <summary>Complete lines from the server and failure lines, oldest first.</summary>
    public readonly ConcurrentQueue<string> incoming = new();

    readonly TcpLink client = new();
    readonly Lock gate = new();
    readonly string host, hello, dialHost;
    readonly int port, dialPort;
    readonly DockWaits waits;
    volatile bool closing;

    /// <summary>
    /// Where a connection really dials, given the room's host and port; none dials the room itself. A seam for tests,
    /// which keep every connection on loopback; the room's port still chooses the limits.
    /// </summary>
    public static Func<string, int, (string host, int port)>? Dial;

    /// <summary>Starts connecting to <paramref name="host"/>:<paramref name="port"/>; never blocks, never fails.</summary>
    public DockConnection(string host, int port, string hello) : this(host, port, hello, DockWaits.Current, true) { }

    /// <summary>As the other constructor, with its own waits; unstarted, the thread waits for <see cref="Start"/>.</summary>
    public DockConnection(string host, int port, string hello, DockWaits waits, bool start)
    {
        this.host = host ?? "";
        this.port = port;
        this.hello = hello ?? "";
        this.waits = waits;
        (dialHost, dialPort) = Dial is { } route ? route(this.host, port) : (this.host, port);
        thread = new Thread(Run) { IsBackground = true, Name = "Korvale room" };
        if (start) Start();
    }

    readonly Thread thread;
    int started;

    /// <summary>Starts the connection thread of a connection made unstarted; later calls do nothing.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 0) thread.Start();
    }

    /// <summary>True once disposed.</summary>
    public bool Closing => closing;

    /// <summary>The greeting: the room kind's tag, the runner, the player's name in Base64 and the room's revision.</summary>
    public static string Hello(int port, int crew, string name)
    {
        var line = new StringBuilder(64);
        line.Append(PierMatch.FreeForAllPort(port) ? "FFA1 " : "KV3 ");
        line.Append(crew.ToString(DockOnline.Wire));
        line.Append(' ');
        line.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(name ?? "")));
        if (PierMatch.HarvestRoom(port)) line.Append(" harvest-r2");
        else if (port == PierMatch.DistrictPort) line.Append(" district-r1");
        return line.ToString();
    }

    /// <summary>Queues a line to write; dropped once closing or while <see cref="OutgoingLimit"/> lines wait. Main thread only.</summary>
    public void Send(string line)
    {
        if (closing || line is null || outgoing.Count >= OutgoingLimit) return;
        outgoing.Enqueue(line);
    }

    /// <summary>Cuts the socket without closing: the thread reports the break as a transport failure.</summary>
    public void Cut() => client.Close();

    /// <summary>Ends the connection quietly: nothing more is sent or added to <see cref="incoming"/>.</summary>
    public virtual void Dispose()
    {
        lock (gate) closing = true;
        client.Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Adds a line unless closing; the check and the add happen under one lock so a dispose cannot slip between.</summary>
    bool Deliver(string line)
    {
        lock (gate)
        {
            if (closing) return false;
            incoming.Enqueue(line);
            return true;
        }
    }

    void Run()
    {
        try
        {
            Pump();
        }
        catch (Exception e)
        {
            Deliver("E ~" + e.Message);
        }
        finally
        {
            Deliver(Disconnected);
            client.Close();
        }
    }

    void Pump()
    {
        if (!client.Connect(dialHost, dialPort, waits.ConnectMs)) throw new IOException("Connection timed out");
        client.NoDelay = true;
        client.SendTimeout = waits.SendMs;

        byte[] wire = new byte[1024];
        Write(hello, ref wire);

        bool royale = PierMatch.RoyaleRoom(port);
        int longest = royale ? RoyaleLineLimit : LineLimit;
        int backlog = royale ? RoyaleBacklog : Backlog;

        byte[] buffer = new byte[16384];
        var line = new StringBuilder(256);
        long silenceTicks = waits.SilenceMs * Stopwatch.Frequency / 1000;
        long keepTicks = waits.KeepAliveMs * Stopwatch.Frequency / 1000;
        long heard = Stopwatch.GetTimestamp(), wrote = heard;

        while (true)
        {
            Interlocked.MemoryBarrier();
            if (closing) return;

            while (outgoing.TryDequeue(out var next))
            {
                Write(next, ref wire);
                wrote = Stopwatch.GetTimestamp();
            }
            if (Stopwatch.GetTimestamp() - wrote > keepTicks)
            {
                Write("K", ref wire);
                wrote = Stopwatch.GetTimestamp();
            }

            if (client.Readable(waits.PollMicros))
            {
                int read = client.Read(buffer);
                if (read == 0) return;
                heard = Stopwatch.GetTimestamp();
                for (int i = 0; i < read; i++)
                {
                    byte b = buffer[i];
                    if (b == 10)
                    {
                        if (incoming.Count > backlog) throw new IOException("Room stopped responding");
                        if (!Deliver(line.ToString())) return;
                        line.Clear();
                    }
                    else if (b < 32 || b > 126 || line.Length >= longest)
                    {
                        throw new IOException("Invalid room data");
                    }
                    else
                    {
                        line.Append((char)b);
                    }
                }
            }
            else if (Stopwatch.GetTimestamp() - heard > silenceTicks)
            {
                throw new IOException("Room timed out");
            }
        }
    }

    /// <summary>Writes one line and its line feed in a single write; characters outside printable ASCII go out as "?".</summary>
    void Write(string text, ref byte[] wire)
    {
        if (wire.Length < text.Length + 1) wire = new byte[Math.Max(text.Length + 1, wire.Length * 2)];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            wire[i] = c is >= ' ' and <= '~' ? (byte)c : (byte)'?';
        }
        wire[text.Length] = 10;
        client.Write(wire.AsSpan(0, text.Length + 1));
    }
}
