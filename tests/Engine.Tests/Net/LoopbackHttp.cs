/*
 * Gives HTTP tests a real server on a free loopback port. The constructor starts listening and
 * runs Loop in the background; for each connection Loop reads the request head, records its
 * headers in Seen and hands path, headers and stream to the test's Responder. The responder writes
 * the response, usually through Answer, and the connection closes when it returns. One
 * cancellation token runs through accepting, reading and responding, so Dispose can end them
 * together.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarvel.Engine.Tests.Net;

/// <summary>A one-request-per-connection HTTP server on 127.0.0.1 whose answers a test scripts by path.</summary>
sealed class LoopbackHttp : IDisposable
{
    /// <summary>
    /// The returned task sets the connection's lifetime: the client is disposed when it completes.
    /// A responder that waits should observe stop, or it outlives the server.
    /// </summary>
    public delegate Task Responder(string path, Dictionary<string, string> headers, NetworkStream stream, CancellationToken stop);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Responder respond;

    public LoopbackHttp(Responder respond)
    {
        this.respond = respond;
        listener.Start();
        // The listener was created with port 0, so the real number exists only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Filled before the responder runs, so a test that already has its response will find the
    /// headers here. It is a concurrent queue because connections are handled in parallel.
    /// </summary>
    public ConcurrentQueue<Dictionary<string, string>> Seen { get; } = new();

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // normal way out of the loop.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            // Not awaited, so a slow responder does not hold up the next connection.
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    try
                    {
                        var s = c.GetStream();
                        var head = new StringBuilder();
                        // placeholder
                        var one = new byte[1];
                        while (!head.ToString().EndsWith("\r\n\r\n") && await s.ReadAsync(one, stop.Token) == 1) head.Append((char)one[0]);
                        var lines = head.ToString().Split("\r\n");
                        // The request line reads like "GET /hello HTTP/1.1", so the second word is
                        // the path. If the client closed without sending anything, the index
                        // throws and the connection is dropped by the catch below.
                        string path = lines[0].Split(' ')[1];
                        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                        foreach (var l in lines.Skip(1))
                        {
                            int colon = l.IndexOf(':');
                            // The blank lines at the end of the head have no colon and are
                            // skipped; a repeated header keeps its last value.
                            if (colon > 0) headers[l[..colon]] = l[(colon + 1)..].Trim();
                        }
                        Seen.Enqueue(headers);
                        await respond(path, headers, s, stop.Token);
                    }
                    catch
                    {
                        // The client went away.
                    }
                }
            });
        }
    }

    public static async Task Answer(NetworkStream s, int code, string reason, byte[] body, string extra = "", CancellationToken token = default)
    {
        // The final line break is the blank line that ends the head, so extra must bring its own,
        // as in "Location: /hello\r\n".
        string head = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extra}\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await s.WriteAsync(body, token);
    }

    /// <summary>Waits (in real time) until the request is done.</summary>
    public static void Wait(HttpRequest r, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!r.isDone && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.True(r.isDone, "the request did not end in time");
    }

    public void Dispose()
    {
        // Cancelling first releases the pending accept and responders such as a long delay; Stop
        // then frees the port.
        stop.Cancel();
        listener.Stop();
    }
}
