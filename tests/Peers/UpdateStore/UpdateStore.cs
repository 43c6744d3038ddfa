using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarvel.Peers;

/// <summary>
/// A loopback update store: a small HTTP/1.1 server on 127.0.0.1 (a port the system picks) that serves
/// "latest.json", manifests and chunk files under the update base path, with faults on demand. Answers GET only;
/// keeps connections open between requests. Every request is counted, and the most that ran at once is kept.
/// </summary>
public sealed class UpdateStore : IDisposable
{
    /// <summary>The path of the store under its host.</summary>
    public const string BasePath = "/tarvel-play/patch/android/";

    readonly TcpListener listener;
    readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> requests = new();
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> clients = new();
    int inFlight, maxInFlight, faultsLeft = -1;

    public UpdateStore()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The store's base address, ending in "/".</summary>
    public string BaseUrl => $"http://{PeersInfo.Loopback}:{Port}{BasePath}";

    /// <summary>The fault applied to requests whose path (under the base path) starts with <see cref="FaultOn"/>.</summary>
    public StoreFault Fault { get; set; }

    /// <summary>Path prefix the fault applies to; "chunks/" by default, "" for every request.</summary>
    public string FaultOn { get; set; } = "chunks/";

    /// <summary>How many requests the fault hits before the store behaves again; -1 (default) for all of them.</summary>
    public int FaultCount
    {
        get => Volatile.Read(ref faultsLeft);
        set => Volatile.Write(ref faultsLeft, value);
    }

    /// <summary>How long a <see cref="StoreFault.Slow"/> answer waits.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A wait before every answer (to make requests overlap).</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>Paths (under the base path, without the query) of every request so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    /// <summary>The most requests that were being answered at the same time.</summary>
    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>Serves <paramref name="data"/> at <paramref name="path"/> under the base path.</summary>
    public void Put(string path, byte[] data) => files[path] = data;

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public bool Remove(string path) => files.TryRemove(path, out _);

    /// <summary>Forgets the request log and the concurrency peak.</summary>
    public void ClearLog()
    {
        requests.Clear();
        Volatile.Write(ref maxInFlight, 0);
    }

    /// <summary>
    /// Publishes <paramref name="package"/> as the newest package: its chunks under "chunks/", its manifest as
    /// "manifests/" + code + ".json" and a "latest.json" naming it. Returns the chunks.
    /// </summary>
    public List<(long offset, int size, string id)> Publish(long code, string version, byte[] package)
    {
        var chunks = StoreCutter.Cut(package);
        foreach (var (offset, size, id) in chunks)
            Put(ChunkPath(id), package.AsSpan((int)offset, size).ToArray());
        string manifest = "manifests/" + code + ".json";
        Put(manifest, ManifestJson(package.LongLength, StoreCutter.Id(package), chunks));
        Put("latest.json", LatestJson(code, version, manifest));
        return chunks;
    }

    public static string ChunkPath(string id) => "chunks/" + id[..2] + "/" + id;

    public static string LatestJson(long code, string version, string manifest) =>
        $"{{\"packing\":\"raw\",\"code\":{code},\"version\":\"{version}\",\"manifest\":\"{manifest}\"}}";

    public static string ManifestJson(long size, string sha, IEnumerable<(long offset, int size, string id)> chunks, string chunking = "gear32-v1")
    {
        var sb = new StringBuilder();
        sb.Append("{\"chunking\":{\"name\":\"").Append(chunking).Append("\",\"min\":262144},\"files\":[{\"path\":\"base.apk\",\"size\":")
            .Append(size).Append(",\"sha256\":\"").Append(sha).Append("\",\"chunks\":[");
        bool first = true;
        foreach (var c in chunks)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("[\"").Append(c.id).Append("\",").Append(c.size).Append(']');
        }
        return sb.Append("]}]}").ToString();
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            lock (clients) clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            using (client)
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var reader = new HeadReader(stream);
                while (!stop.IsCancellationRequested)
                {
                    var head = await reader.ReadHeadAsync(stop.Token);
                    if (head is null) return;
                    if (!await Answer(stream, head)) return;
                }
            }
        }
        catch
        {
            // A client that went away, or the store stopping.
        }
        finally
        {
            lock (clients) clients.Remove(client);
        }
    }

    /// <summary>Answers one request; false when the connection must close.</summary>
    async Task<bool> Answer(NetworkStream stream, string head)
    {
        string line = head.Split("\r\n", 2)[0];
        var parts = line.Split(' ');
        string method = parts.Length > 0 ? parts[0] : "";
        string target = parts.Length > 1 ? parts[1] : "";
        int q = target.IndexOf('?');
        string path = q >= 0 ? target[..q] : target;
        string rel = path.StartsWith(BasePath, StringComparison.Ordinal) ? path[BasePath.Length..] : path;
        requests.Enqueue(rel);
        int now = Interlocked.Increment(ref inFlight);
        int seen;
        while ((seen = Volatile.Read(ref maxInFlight)) < now && Interlocked.CompareExchange(ref maxInFlight, now, seen) != seen) { }
        try
        {
            if (Latency > TimeSpan.Zero) await Task.Delay(Latency, stop.Token);
            var fault = TakeFault(rel);
            if (fault == StoreFault.Disconnect) return false;
            if (fault == StoreFault.Slow) await Task.Delay(SlowDelay, stop.Token);
            if (fault == StoreFault.ServerError)
            {
                await Send(stream, 500, "Internal Server Error", Encoding.UTF8.GetBytes("store failure"));
                return true;
            }
            if (method != "GET")
            {
                await Send(stream, 405, "Method Not Allowed", []);
                return true;
            }
            if (!path.StartsWith(BasePath, StringComparison.Ordinal) || !files.TryGetValue(rel, out var body))
            {
                await Send(stream, 404, "Not Found", Encoding.UTF8.GetBytes("not found"));
                return true;
            }
            if (fault == StoreFault.WrongHash && body.Length > 0)
            {
                body = (byte[])body.Clone();
                body[body.Length / 2] ^= 0x5A;
            }
            if (fault == StoreFault.Truncated)
            {
                await SendHead(stream, 200, "OK", body.Length);
                await stream.WriteAsync(body.AsMemory(0, body.Length / 2), stop.Token);
                await stream.FlushAsync(stop.Token);
                return false;
            }
            await Send(stream, 200, "OK", body);
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    StoreFault TakeFault(string rel)
    {
        var fault = Fault;
        if (fault == StoreFault.None || !rel.StartsWith(FaultOn, StringComparison.Ordinal)) return StoreFault.None;
        while (true)
        {
            int left = Volatile.Read(ref faultsLeft);
            if (left < 0) return fault;
            if (left == 0) return StoreFault.None;
            if (Interlocked.CompareExchange(ref faultsLeft, left - 1, left) == left) return fault;
        }
    }

    async Task SendHead(NetworkStream stream, int code, string reason, long length)
    {
        string head = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nConnection: keep-alive\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
    }

    async Task Send(NetworkStream stream, int code, string reason, byte[] body)
    {
        await SendHead(stream, code, reason, body.Length);
        await stream.WriteAsync(body, stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            foreach (var c in clients) c.Dispose();
            clients.Clear();
        }
    }

    /// <summary>Reads request heads (up to the blank line) from a connection; request bodies are skipped by length.</summary>
    sealed class HeadReader(NetworkStream stream)
    {
        readonly byte[] buffer = new byte[16384];
        int start, end;

        public async Task<string?> ReadHeadAsync(CancellationToken token)
        {
            while (true)
            {
                int at = IndexOfBlankLine();
                if (at >= 0)
                {
                    string head = Encoding.ASCII.GetString(buffer, start, at - start);
                    start = at + 4;
                    await SkipBody(head, token);
                    return head;
                }
                if (start > 0)
                {
                    Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                    end -= start;
                    start = 0;
                }
                if (end == buffer.Length) return null; // head too long
                int n = await stream.ReadAsync(buffer.AsMemory(end), token);
                if (n <= 0) return null;
                end += n;
            }
        }

        int IndexOfBlankLine()
        {
            for (int i = start; i + 3 < end; i++)
                if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n') return i;
            return -1;
        }

        async Task SkipBody(string head, CancellationToken token)
        {
            long length = 0;
            foreach (var h in head.Split("\r\n"))
                if (h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) long.TryParse(h[15..].Trim(), out length);
            while (length > 0)
            {
                int have = end - start;
                if (have > 0)
                {
                    int take = (int)Math.Min(have, length);
                    start += take;
                    length -= take;
                    continue;
                }
                start = end = 0;
                int n = await stream.ReadAsync(buffer, token);
                if (n <= 0) return;
                end = n;
            }
        }
    }
}
