/*
 * Speaks just enough HTTP over raw TCP for a test to see exactly what a client sent. The
 * constructor starts AcceptLoop, which hands each socket to its own Serve task, so several
 * requests can be open at once. Serve has Read collect one request, queues it, waits for Release
 * if answers are held, then replies and raises the answered count. The test thread polls Requests
 * and Answered while those tasks run, hence the concurrent queue and the interlocked counter. The
 * stop token ends pending accepts, reads and writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrune.Game.Tests.Services;

/// <summary>
/// A collection endpoint on 127.0.0.1 for one test: it records every request and answers with
/// <see cref="Status"/>, or holds each answer while <see cref="Hold"/> is set. It stops itself after a minute.
/// </summary>
internal sealed class LoopbackCollector : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so collectors in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(TimeSpan.FromMinutes(1));
    /// <summary>
    /// The option keeps Release from running the waiting Serve tasks inline on the test's thread.
    /// </summary>
    private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentQueue<Received> requests = new();
    private int answered;

    public LoopbackCollector()
    {
        // Must come before the URL is built, because the chosen port is known only once the
        // listener is bound.
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/collect";
        _ = AcceptLoop();
    }

    public sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    public string Url { get; }

    /// <summary>The status line of every answer.</summary>
    public string Status { get; set; } = "200 OK";

    /// <summary>While true, requests are read and recorded but not answered until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public IReadOnlyList<Received> Requests => requests.ToArray();

    public int Answered => Volatile.Read(ref answered);

    /// <summary>
    /// Works once and for good: later requests pass the wait at once, and a repeated call, such as
    /// the one from Dispose, does nothing.
    /// </summary>
    public void Release() => released.TrySetResult();

    private bool disposed;

    public void Dispose()
    {
        // Tests may dispose early and again at the end. Without this guard the second Cancel would
        // throw on the disposed token source.
        if (disposed)
        {
            return;
        }
        disposed = true;
        Release();
        stop.Cancel();
        listener.Stop();
        // A task that asks for the token after this gets an ObjectDisposedException, which both
        // catch filters treat as a normal end.
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptSocketAsync(stop.Token);
                // Not awaited, so a held request does not keep the next one from being accepted.
                _ = Serve(socket);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(Socket socket)
    {
        using (socket)
        {
            try
            {
                await using var stream = new NetworkStream(socket);
                var request = await Read(stream);
                if (request is null)
                {
                    return;
                }
                // Queued before the hold and the reply, so a held request already shows in
                // Requests while Answered stays behind.
                requests.Enqueue(request);
                if (Hold)
                {
                    await released.Task.WaitAsync(stop.Token);
                }
                // The zero length and the close header tell the client that the answer is complete
                // and the connection is finished, as Serve reads one request per socket.
                var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {Status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(reply, stop.Token);
                Interlocked.Increment(ref answered);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<Received?> Read(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        var headerEnd = -1;
        var length = 0;
        while (true)
        {
            if (headerEnd < 0)
            {
                headerEnd = IndexOfBlankLine(bytes);
                if (headerEnd >= 0)
                {
                    length = ContentLength(Encoding.ASCII.GetString(bytes.GetRange(0, headerEnd).ToArray()));
                }
            }
            // The 4 is the blank line's own "\r\n\r\n". With headerEnd 120 and a length of 80,
            // reading goes on until 204 bytes are in.
            if (headerEnd >= 0 && bytes.Count - headerEnd - 4 >= length)
            {
                break;
            }
            var n = await stream.ReadAsync(buffer, stop.Token);
            // The client closed before the request was complete, so nothing is recorded or
            // answered.
            if (n == 0)
            {
                return null;
            }
            bytes.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(bytes.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var start = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.AsSpan(1))
        {
            // Splits at the first colon only, so "Host: localhost:80" keeps its port in the value.
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Encoding.UTF8.GetString(bytes.GetRange(headerEnd + 4, length).ToArray());
        return new Received(start[0], start[1], headers, body);
    }

    /// <summary>
    /// Returns the index of the first "\r", so "A: b\r\n\r\n" gives 4 and the header text ends
    /// without a line break. Fewer than four bytes give -1.
    /// </summary>
    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }

    private static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                return int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        // A request without the header counts as having no body, so Read stops at the blank line.
        return 0;
    }
}
