/*
 * Runs NetHttpClient over real sockets against a TcpListener that starts in the constructor and
 * stops in Dispose; xUnit builds a new instance for each test, so tests do not share a port. Where
 * a reply is needed, the test starts ServeOnce without awaiting it, sends the request, then awaits
 * the server task for the bytes that arrived. The remaining tests cover requests that get no
 * reply: a closed port, a silent server and input that cannot form a request. Failures are
 * expected as HttpResult values, not exceptions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

/// <summary>The real client against a one-request server on the loopback.</summary>
public sealed class NetHttpClientTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so the real number exists only after Start; Url
    /// reads it from LocalEndpoint for that reason.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public NetHttpClientTests() => listener.Start();

    private string Url(string path = "/collect") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Dispose() => listener.Stop();

    /// <summary>Answers one request with the given status line and returns what it received.</summary>
    private async Task<string> ServeOnce(string statusLine)
    {
        // Completes once a client connects, so callers must hold the task and send before awaiting
        // it, or the test would wait forever.
        using var socket = await listener.AcceptSocketAsync();
        await using var stream = new NetworkStream(socket);
        var received = new StringBuilder();
        var buffer = new byte[4096];
        while (true)
        {
            // A request may arrive in several reads, so the text gathered so far is searched again
            // on each pass.
            var text = received.ToString();
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                // Stays 0 when there is no Content-Length header, which ends the request at the
                // blank line.
                var length = 0;
                foreach (var line in text[..end].Split("\r\n"))
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    {
                        length = int.Parse(line["Content-Length:".Length..].Trim());
                    }
                }
                // Counts body bytes: the total minus the header text and the 4 bytes of the blank
                // line. The character index serves as a byte index because the headers are ASCII.
                // With "v=1" as the body, the loop stops once this gives 3.
                if (Encoding.UTF8.GetByteCount(text) - end - 4 >= length)
                {
                    break;
                }
            }
            var n = await stream.ReadAsync(buffer);
            // Zero bytes means the client closed its side, so whatever has arrived is returned.
            if (n == 0)
            {
                break;
            }
            received.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }
        // The zero length tells the client that the reply is complete without a body.
        var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {statusLine}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(reply);
        return received.ToString();
    }

    [Fact]
    public async Task A_post_carries_the_raw_body_and_content_type_and_succeeds()
    {
        using var client = new NetHttpClient(TimeSpan.FromSeconds(10));
        var server = ServeOnce("200 OK");
        // The raw space and the bare "x" at the end would change if the client encoded the form
        // again, which the EndsWith check would catch.
        var body = "v=1&tid=UA-123456789-1&cid=abc&t=screenview&cd=Main Menu&x";
        var result = await client.SendAsync(new HttpRequest(Url(), "POST", Encoding.UTF8.GetBytes(body), "application/x-www-form-urlencoded"));
        var received = await server;

        Assert.Equal(HttpResult.Ok(200), result);
        Assert.StartsWith("POST /collect HTTP/1.1\r\n", received);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded\r\n", received);
        Assert.EndsWith("\r\n\r\n" + body, received);
    }

    /// <summary>
    /// The 302 reply has no Location header, so there is nothing to follow and the status itself
    /// must come back as the error.
    /// </summary>
    [Theory]
    [InlineData("404 Not Found", 404)]
    [InlineData("500 Internal Server Error", 500)]
    [InlineData("302 Found", 302)]
    public async Task A_failure_status_is_an_http_error_with_its_code_and_text(string statusLine, int code)
    {
        using var client = new NetHttpClient(TimeSpan.FromSeconds(10));
        var server = ServeOnce(statusLine);
        var result = await client.SendAsync(new HttpRequest(Url(), "POST", [1, 2, 3]));
        await server;

        Assert.True(result.IsHttpError);
        Assert.False(result.IsNetworkError);
        Assert.Equal(code, result.StatusCode);
        Assert.Contains(code.ToString(), result.Error);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_error()
    {
        // Taken before Stop, because a stopped listener no longer reports the port it was bound
        // to.
        var url = Url();
        listener.Stop();
        using var client = new NetHttpClient(TimeSpan.FromSeconds(10));
        var result = await client.SendAsync(new HttpRequest(url, "POST", []));
        Assert.True(result.IsNetworkError);
        Assert.False(result.IsHttpError);
        Assert.NotEmpty(result.Error);
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_in_a_timeout_network_error()
    {
        using var client = new NetHttpClient(TimeSpan.FromMilliseconds(300));
        // The connection is accepted but nothing is written, so the 300 ms run out waiting for a
        // reply. The socket is disposed only after SendAsync returns, since closing it earlier
        // would end the request in another way.
        var silent = listener.AcceptSocketAsync();
        var result = await client.SendAsync(new HttpRequest(Url(), "POST", [1]));
        (await silent).Dispose();
        Assert.True(result.IsNetworkError);
        Assert.Contains("timeout", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// One case per cause: a scheme that is not HTTP, text that is no absolute address, and a
    /// method name whose space makes it an invalid HTTP token.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "POST")]
    [InlineData("not a url", "POST")]
    [InlineData("http://127.0.0.1:1/collect", "BAD METHOD")]
    public async Task A_request_that_cannot_be_sent_comes_back_as_an_error_without_throwing(string url, string method)
    {
        using var client = new NetHttpClient();
        var result = await client.SendAsync(new HttpRequest(url, method, []));
        Assert.True(result.IsNetworkError);
        Assert.NotEmpty(result.Error);
    }
}
