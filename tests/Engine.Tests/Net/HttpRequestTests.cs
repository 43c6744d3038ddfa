using System.Text;

namespace Tarvel.Engine.Tests.Net;

public class HttpRequestTests
{
    /// <summary>
    /// The path alone selects the answer. "/slow" writes nothing and ends early only when the
    /// server's token is cancelled, "/away" redirects to plain http off loopback, and "/hop" gives
    /// a relative Location that must be resolved against the request's own address.
    /// </summary>
    static Task Script(string path, Dictionary<string, string> headers, System.Net.Sockets.NetworkStream s, CancellationToken stop) => path switch
    {
        "/hello" => LoopbackHttp.Answer(s, 200, "OK", Encoding.UTF8.GetBytes("héllo " + headers.GetValueOrDefault("X-Key", "")), token: stop),
        "/missing" => LoopbackHttp.Answer(s, 404, "Not Found", Encoding.UTF8.GetBytes("no"), token: stop),
        "/broken" => LoopbackHttp.Answer(s, 500, "Internal Server Error", [], token: stop),
        "/slow" => Task.Delay(5000, stop),
        "/big" => LoopbackHttp.Answer(s, 200, "OK", new byte[5000], token: stop),
        "/half" => HalfBody(s, stop),
        "/away" => LoopbackHttp.Answer(s, 302, "Found", [], "Location: http://192.0.2.1/next\r\n", stop),
        "/hop" => LoopbackHttp.Answer(s, 307, "Temporary Redirect", [], "Location: /hello\r\n", stop),
        _ => LoopbackHttp.Answer(s, 404, "Not Found", [], token: stop),
    };

    /// <summary>
    /// Promises 100 bytes but sends 50. The server closes the connection once this returns, so the
    /// client meets the end of the stream halfway through the body.
    /// </summary>
    static async Task HalfBody(System.Net.Sockets.NetworkStream s, CancellationToken stop)
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n"), stop);
        await s.WriteAsync(new byte[50], stop);
    }

    [Fact]
    public void Get_sends_headers_and_returns_status_and_body()
    {
        using var server = new LoopbackHttp(Script);
        var r = HttpRequest.Get(server.Url("/hello"));
        // The server echoes X-Key in its body, so the text compared below also proves that the
        // header went out.
        r.SetRequestHeader("X-Key", "k1");
        Assert.False(r.isDone);
        r.Send();
        LoopbackHttp.Wait(r);
        Assert.True(r.succeeded, r.error);
        Assert.Equal(200, r.responseCode);
        Assert.False(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.Equal("", r.error);
        Assert.Equal("héllo k1", r.text);
        // The é takes two bytes in UTF-8, so these 8 characters are 9 bytes; a body decoded with
        // another charset would fail the text check.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo k1"), r.bytes);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP 404 Not Found")]
    [InlineData("/broken", 500, "HTTP 500 Internal Server Error")]
    public void Status_400_and_above_fails_with_the_status_text(string path, int code, string error)
    {
        // A response did arrive in both cases, so isNetworkError must stay false although the
        // request failed.
        using var server = new LoopbackHttp(Script);
        var r = HttpRequest.Get(server.Url(path)).Send();
        LoopbackHttp.Wait(r);
        Assert.False(r.succeeded);
        Assert.True(r.isHttpError);
        Assert.False(r.isNetworkError);
        Assert.Equal(code, r.responseCode);
        Assert.Equal(error, r.error);
    }

    [Fact]
    public void Network_failures_are_flagged_with_a_text()
    {
        using var server = new LoopbackHttp(Script);
        var slow = HttpRequest.Get(server.Url("/slow"));
        slow.timeout = 0.3f;
        var big = HttpRequest.Get(server.Url("/big"));
        // The "/big" body has 5000 bytes, 1000 over this limit.
        big.maxBodyBytes = 4000;
        var half = HttpRequest.Get(server.Url("/half"));
        var away = HttpRequest.Get(server.Url("/away"));
        // Port 0 makes the system pick a free port. Stopping the listener again leaves a port
        // number where nothing listens, so the connection is refused.
        var port = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        port.Start();
        int closed = ((System.Net.IPEndPoint)port.LocalEndpoint).Port;
        port.Stop();
        var refused = HttpRequest.Get($"http://127.0.0.1:{closed}/");
        // Sending them together before the first wait lets the requests overlap, which the server
        // permits because it handles each connection in its own task.
        foreach (var r in new[] { slow, big, half, away, refused }) r.Send();
        foreach (var r in new[] { slow, big, half, away, refused })
        {
            LoopbackHttp.Wait(r);
            Assert.False(r.succeeded);
            Assert.True(r.isNetworkError);
            Assert.NotEqual("", r.error);
            // A partly received body is not handed out: "/half" delivered 50 bytes, yet bytes is
            // empty.
            Assert.Empty(r.bytes);
        }
        Assert.Equal("Request timeout", slow.error);
        Assert.Equal("Response too large", big.error);
        // The address rule covers redirect targets too, not just the address the request was
        // created with.
        Assert.Equal("Only https addresses may be reached", away.error);
    }

    [Fact]
    public void Redirects_on_loopback_are_followed()
    {
        using var server = new LoopbackHttp(Script);
        var r = HttpRequest.Get(server.Url("/hop")).Send();
        LoopbackHttp.Wait(r);
        Assert.True(r.succeeded, r.error);
        // No X-Key is sent here, so the echoed part is blank and only the start is compared.
        Assert.StartsWith("héllo", r.text);
    }

    /// <summary>
    /// Plain http passes for the whole 127.x.x.x range, localhost and ::1, but not for a private
    /// address such as 10.0.0.1. The host must match in full, so localhost.example.org is refused;
    /// ftp is refused even on loopback, and text that is no address gives false instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("https://updates.example.org/a", true)]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("http://127.4.5.6/a", true)]
    [InlineData("http://localhost:99/", true)]
    [InlineData("http://[::1]:99/", true)]
    [InlineData("http://updates.example.org/a", false)]
    [InlineData("http://10.0.0.1/a", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("ftp://127.0.0.1/a", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url", false)]
    public void Only_https_or_loopback_http_is_allowed(string url, bool allowed) => Assert.Equal(allowed, HttpRequest.IsAllowed(url));

    [Fact]
    public void A_refused_address_fails_without_sending()
    {
        var r = HttpRequest.Get("http://192.0.2.1/latest.json").Send();
        // The short limit of 2 seconds holds because the refusal needs no network traffic.
        LoopbackHttp.Wait(r, 2);
        Assert.True(r.isNetworkError);
        Assert.Equal("Only https addresses may be reached", r.error);
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once()
    {
        using var server = new LoopbackHttp(Script);
        var r = HttpRequest.Get(server.Url("/slow")).Send();
        // There is no Wait after this call, so Abort itself must settle the request before it
        // returns; "/slow" would otherwise stay silent for 5 seconds.
        r.Abort();
        Assert.True(r.isDone);
        Assert.True(r.isNetworkError);
        Assert.Equal("Request aborted", r.error);
        Assert.Throws<InvalidOperationException>(() => r.SetRequestHeader("A", "b"));
        // A new, unsent request is used so that the exception comes from the value and not from
        // the request's state. A line break inside a value would begin another header line.
        Assert.Throws<ArgumentException>(() => HttpRequest.Get(server.Url("/")).SetRequestHeader("A", "b\r\nX: y"));
    }
}
