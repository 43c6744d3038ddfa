using System.Net.Sockets;

namespace Tarvel.Engine;

/// <summary>
/// One blocking TCP client socket for a background thread: a connect with a bounded wait, no-delay, send and receive
/// time-outs, a readability poll, bulk and single-byte reads and whole-buffer writes. <see cref="Close"/> may be called
/// from any thread and makes a pending connect, poll, read or write fail at once. Every socket failure, including use
/// after <see cref="Close"/>, is raised as an <see cref="IOException"/> carrying the socket layer's message.
/// </summary>
public sealed class TcpLink : IDisposable
{
    readonly Socket socket;
    volatile bool closed;

    /// <summary>A socket not yet connected; nothing touches the network until <see cref="Connect"/>.</summary>
    public TcpLink()
    {
        socket = Socket.OSSupportsIPv6
            ? new Socket(SocketType.Stream, ProtocolType.Tcp)
            : new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    }

    /// <summary>True once <see cref="Close"/> or <see cref="Dispose"/> ran.</summary>
    public bool IsClosed => closed;

    /// <summary>
    /// Connects to <paramref name="host"/> (a name or an address) and <paramref name="port"/>, waiting at most
    /// <paramref name="waitMilliseconds"/>. False when the wait ran out (the attempt is abandoned; close the link);
    /// raises <see cref="IOException"/> when the connect was refused or the host is unreachable.
    /// </summary>
    public bool Connect(string host, int port, int waitMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        Task pending;
        try
        {
            pending = socket.ConnectAsync(host, port);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            throw Fault(e);
        }
        // Not disposed: the continuation may still set it after a wait that ran out.
        var done = new ManualResetEventSlim();
        pending.ContinueWith(static (_, state) => ((ManualResetEventSlim)state!).Set(), done,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (!pending.IsCompleted && !done.Wait(Math.Max(0, waitMilliseconds))) return false;
        try
        {
            pending.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            throw Fault(e);
        }
    }

    /// <summary>Nagle's algorithm off (true) or on.</summary>
    public bool NoDelay
    {
        get => Guard(() => socket.NoDelay);
        set => Guard(() => socket.NoDelay = value);
    }

    /// <summary>Milliseconds a blocked write may wait before it fails; 0 waits forever.</summary>
    public int SendTimeout
    {
        get => Guard(() => socket.SendTimeout);
        set => Guard(() => socket.SendTimeout = value);
    }

    /// <summary>Milliseconds a blocked read may wait before it fails; 0 waits forever.</summary>
    public int ReceiveTimeout
    {
        get => Guard(() => socket.ReceiveTimeout);
        set => Guard(() => socket.ReceiveTimeout = value);
    }

    /// <summary>Waits up to <paramref name="microseconds"/> for bytes to read (or the peer's close); true when a read will not block.</summary>
    public bool Readable(int microseconds)
    {
        try
        {
            return socket.Poll(microseconds, SelectMode.SelectRead);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            throw Fault(e);
        }
    }

    /// <summary>Reads what has arrived into <paramref name="buffer"/>, blocking until something does; 0 when the peer closed.</summary>
    public int Read(Span<byte> buffer)
    {
        try
        {
            return socket.Receive(buffer, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            throw Fault(e);
        }
    }

    /// <summary>Reads one byte; -1 when the peer closed.</summary>
    public int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    /// <summary>Writes all of <paramref name="bytes"/>, blocking at most the send time-out per chunk.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            while (!bytes.IsEmpty)
            {
                int sent = socket.Send(bytes, SocketFlags.None);
                if (sent <= 0) throw new IOException("The connection was closed while writing.");
                bytes = bytes[sent..];
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            throw Fault(e);
        }
    }

    /// <summary>Closes the socket; safe from any thread and more than once; errors of closing are ignored.</summary>
    public void Close()
    {
        closed = true;
        try
        {
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // already closed
        }
    }

    /// <summary>Same as <see cref="Close"/>.</summary>
    public void Dispose() => Close();

    static IOException Fault(Exception e) => e as IOException ?? new IOException(e.Message, e);

    static T Guard<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            throw Fault(e);
        }
    }
}
