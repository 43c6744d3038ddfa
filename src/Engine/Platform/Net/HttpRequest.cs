using System.Net;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tarvel.Engine;

/// <summary>
/// One HTTP request whose completion the main thread polls once a frame (a routine can yield it). Make it with
/// <see cref="Get"/> or <see cref="Post"/>, set headers, time-out and body limit, then <see cref="Send"/>. Only
/// https addresses are reached, and plain http only on this machine's loopback addresses; redirects follow the same
/// rule. A status of 400 and above is a failure. Several requests may run at once.
/// </summary>
public sealed class HttpRequest : IAsyncWait, IDisposable
{
    /// <summary>Default limit of a response body: 64 MiB.</summary>
    public const long DefaultMaxBodyBytes = 64L << 20;

    const int MaxRedirects = 10;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static readonly HashSet<HttpRequest> live = new();

    readonly List<(string name, string value)> headers = new();
    readonly byte[]? body;
    readonly string? contentType;
    readonly Lock gate = new();
    CancellationTokenSource? cts;
    volatile bool done;
    bool started, aborted;
    byte[] responseBody = [];
    string errorText = "";
    long status;
    bool networkError;
    HttpResponseHeaders? responseHeaders;

    HttpRequest(string method, string url, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.method = method;
        this.url = url;
        this.body = body;
        this.contentType = contentType;
    }

    /// <summary>A GET of <paramref name="url"/>, not yet sent.</summary>
    public static HttpRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST of <paramref name="body"/> to <paramref name="url"/>, not yet sent.</summary>
    public static HttpRequest Post(string url, byte[] body, string contentType = "application/json")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new("POST", url, body, contentType);
    }

    public string method { get; }

    public string url { get; }

    /// <summary>Seconds the whole request may take, body included; 0 or less waits for ever. Default 30.</summary>
    public float timeout { get; set; } = 30f;

    /// <summary>A longer response body fails the request. Default <see cref="DefaultMaxBodyBytes"/>.</summary>
    public long maxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>The request has ended: answered, failed, timed out or aborted.</summary>
    public bool isDone => done;

    /// <summary>Done with a status below 400 and the whole body read.</summary>
    public bool succeeded => done && errorText.Length == 0;

    /// <summary>The response status, or 0 when no response arrived.</summary>
    public long responseCode => done ? status : 0;

    /// <summary>Done without a usable answer: no connection, time-out, refused address, broken body or abort.</summary>
    public bool isNetworkError => done && networkError;

    /// <summary>Done with a status of 400 or above.</summary>
    public bool isHttpError => done && !networkError && status >= 400;

    /// <summary>Why the request failed; "" while running or when it succeeded.</summary>
    public string error => done ? errorText : "";

    /// <summary>The response body (empty until done).</summary>
    public byte[] bytes => done ? responseBody : [];

    /// <summary>The response body as UTF-8 text.</summary>
    public string text => Encoding.UTF8.GetString(bytes);

    /// <summary>Adds a request header (before <see cref="Send"/>).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("Header names and values are single lines");
        lock (gate)
        {
            if (started) throw new InvalidOperationException("The request was already sent");
            headers.Add((name, value));
        }
    }

    /// <summary>A response header (first value), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!done || responseHeaders is null) return null;
        return responseHeaders.TryGetValues(name, out var v) ? v.FirstOrDefault() : null;
    }

    /// <summary>Starts the request; returns it. Sending twice does nothing.</summary>
    public HttpRequest Send()
    {
        lock (gate)
        {
            if (started) return this;
            started = true;
            if (aborted) return this;
            cts = timeout > 0f ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        }
        lock (live) live.Add(this);
        var token = cts.Token;
        _ = Task.Run(() => RunAsync(token));
        return this;
    }

    /// <summary>Stops a running request; it ends as a network error "Request aborted".</summary>
    public void Abort()
    {
        CancellationTokenSource? running;
        lock (gate)
        {
            if (done) return;
            aborted = true;
            started = true;
            running = cts;
        }
        try { running?.Cancel(); }
        catch (ObjectDisposedException) { }
        Finish(0, "Request aborted", network: true);
    }

    /// <summary>Aborts the request if it still runs and drops its body.</summary>
    public void Dispose()
    {
        Abort();
        if (done) responseBody = [];
    }

    /// <summary>True for an https address, or a plain http address of a loopback host ("localhost", 127.0.0.0/8, ::1).</summary>
    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsAllowed(uri);

    static bool IsAllowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.IsLoopback) return uri.HostNameType != UriHostNameType.Dns || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase);
        return false;
    }

    async Task RunAsync(CancellationToken token)
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            {
                Finish(0, "Bad address", network: true);
                return;
            }
            string verb = method;
            byte[]? sendBody = body;
            for (int hop = 0; ; hop++)
            {
                if (!IsAllowed(uri))
                {
                    Finish(0, "Only https addresses may be reached", network: true);
                    return;
                }
                using var message = new HttpRequestMessage(new HttpMethod(verb), uri);
                if (sendBody is not null)
                {
                    message.Content = new ByteArrayContent(sendBody);
                    if (contentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                }
                foreach (var (n, v) in headers)
                    if (!message.Headers.TryAddWithoutValidation(n, v) && message.Content is not null)
                        message.Content.Headers.TryAddWithoutValidation(n, v);

                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects)
                    {
                        Finish(code, "Too many redirects", network: true);
                        return;
                    }
                    uri = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (code is 301 or 302 or 303 && verb != "GET" && verb != "HEAD")
                    {
                        verb = "GET";
                        sendBody = null;
                    }
                    continue;
                }
                byte[] data = await ReadBodyAsync(response, token).ConfigureAwait(false);
                string why = code >= 400 ? $"HTTP {code} {response.ReasonPhrase}".TrimEnd() : "";
                Finish(code, why, network: false, data, response.Headers);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Finish(0, aborted ? "Request aborted" : "Request timeout", network: true);
        }
        catch (BodyTooLargeException)
        {
            Finish(0, "Response too large", network: true);
        }
        catch (Exception e)
        {
            Finish(0, Message(e), network: true);
        }
        finally
        {
            lock (gate)
            {
                cts?.Dispose();
                cts = null;
            }
        }
    }

    async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        long? length = response.Content.Headers.ContentLength;
        if (length > maxBodyBytes) throw new BodyTooLargeException();
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (length is { } exact)
        {
            var data = new byte[exact];
            int got = 0;
            while (got < data.Length)
            {
                int n = await stream.ReadAsync(data.AsMemory(got), token).ConfigureAwait(false);
                if (n <= 0) throw new IOException("The response ended prematurely");
                got += n;
            }
            return data;
        }
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n <= 0) break;
            if (memory.Length + n > maxBodyBytes) throw new BodyTooLargeException();
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    static string Message(Exception e)
    {
        // The outer message names the kind of failure; an inner one tells the cause ("Connection refused").
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return inner == e || string.IsNullOrEmpty(inner.Message) ? e.Message : inner.Message;
    }

    void Finish(long code, string why, bool network, byte[]? data = null, HttpResponseHeaders? answerHeaders = null)
    {
        lock (gate)
        {
            if (done) return;
            status = code;
            errorText = why;
            networkError = network;
            responseBody = data ?? [];
            responseHeaders = answerHeaders;
            done = true;
        }
        lock (live) live.Remove(this);
    }

    /// <summary>Aborts every request still running (a new host starts or the application quits).</summary>
    internal static void AbortAll()
    {
        HttpRequest[] running;
        lock (live) running = live.ToArray();
        foreach (var r in running) r.Abort();
    }

    sealed class BodyTooLargeException : Exception;

    sealed class NetSystem : EngineSystem
    {
        public override void Reset() => AbortAll();

        public override void Shutdown() => AbortAll();
    }

    [ModuleInitializer]
    internal static void Register() => World.AddSystem(new NetSystem());
}
