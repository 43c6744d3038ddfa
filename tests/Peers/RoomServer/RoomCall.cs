using System.Net.Sockets;
using System.Text;

namespace Tarvel.Peers;

/// <summary>One connection to the double: what the client wrote, and the means to answer.</summary>
public sealed class RoomCall
{
    readonly RoomServer server;
    readonly Socket socket;
    readonly List<string> lines = new();
    readonly Lock gate = new();
    volatile bool ended;

    internal RoomCall(RoomServer server, Socket socket)
    {
        this.server = server;
        this.socket = socket;
    }

    /// <summary>True once the client closed or the double closed the connection.</summary>
    public bool Ended => ended;

    /// <summary>Every complete line the client wrote so far, in order.</summary>
    public string[] Lines
    {
        get
        {
            lock (gate) return lines.ToArray();
        }
    }

    /// <summary>The first line (greeting or resume), or null before it arrived.</summary>
    public string? First
    {
        get
        {
            lock (gate) return lines.Count > 0 ? lines[0] : null;
        }
    }

    internal void Start(bool reads)
    {
        if (!reads) return;
        new Thread(ReadLoop) { IsBackground = true, Name = "Room double call" }.Start();
    }

    void ReadLoop()
    {
        var buffer = new byte[4096];
        var line = new StringBuilder();
        try
        {
            while (true)
            {
                int n = socket.Receive(buffer);
                if (n == 0) break;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != 10)
                    {
                        line.Append((char)buffer[i]);
                        continue;
                    }
                    string text = line.ToString();
                    line.Clear();
                    bool first;
                    lock (gate)
                    {
                        lines.Add(text);
                        first = lines.Count == 1;
                    }
                    if (first) server.Greeted(this, text);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // closed by either side
        }
        ended = true;
        socket.Close();
    }

    /// <summary>Waits until the lines written satisfy <paramref name="test"/>.</summary>
    public bool WaitLines(Func<string[], bool> test, int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            if (test(Lines)) return true;
            Thread.Yield();
        }
        return test(Lines);
    }

    /// <summary>Waits until the client's side of the connection has ended.</summary>
    public bool WaitEnded(int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until && !ended) Thread.Yield();
        return ended;
    }

    /// <summary>Sends one line and its line feed.</summary>
    public void Line(string text) => Write(text + "\n");

    /// <summary>Sends text as raw bytes (one byte per character): partial lines, control bytes, anything.</summary>
    public void Write(string raw)
    {
        var bytes = new byte[raw.Length];
        for (int i = 0; i < raw.Length; i++) bytes[i] = (byte)raw[i];
        Write(bytes);
    }

    /// <summary>Sends raw bytes.</summary>
    public void Write(byte[] bytes)
    {
        try
        {
            socket.Send(bytes);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            ended = true;
        }
    }

    /// <summary>Closes the connection cleanly: the client reads the end of the stream.</summary>
    public void Close()
    {
        try
        {
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // already closed
        }
    }

    /// <summary>Drops the connection abruptly: the client sees a reset.</summary>
    public void Abort()
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // already closed
        }
        ended = true;
    }
}
