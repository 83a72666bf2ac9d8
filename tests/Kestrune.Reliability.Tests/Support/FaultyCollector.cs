using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrune.Reliability.Tests.Support;

/// <summary>How the loopback collector treats each request.</summary>
public enum CollectorFault
{
    /// <summary>Answers 200 at once.</summary>
    None,

    /// <summary>Nothing listens on the port: the connection is refused.</summary>
    Refusing,

    /// <summary>Reads the request and never answers.</summary>
    Hanging,

    /// <summary>Answers 200 after <see cref="FaultyCollector.SlowDelay"/>.</summary>
    Slow,

    /// <summary>Answers with bytes that are not HTTP, then closes.</summary>
    Garbage,

    /// <summary>Closes the connection as soon as the request is read.</summary>
    Closing,

    /// <summary>Answers 500.</summary>
    ServerError,

    /// <summary>Sends a status line and headers promising a body that never comes.</summary>
    Truncated,
}

/// <summary>
/// A collection endpoint on 127.0.0.1 that misbehaves on purpose. It keeps the bodies it read, serves at most
/// <see cref="MaxConnections"/> connections, and stops itself after two minutes.
/// </summary>
public sealed class FaultyCollector : IDisposable
{
    public const int MaxConnections = 64;
    public static readonly TimeSpan SlowDelay = TimeSpan.FromMilliseconds(400);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(TimeSpan.FromMinutes(2));
    private readonly ConcurrentQueue<string> bodies = new();
    private readonly CollectorFault fault;
    private int connections;

    public FaultyCollector(CollectorFault fault)
    {
        this.fault = fault;
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Url = $"http://127.0.0.1:{port}/collect";
        if (fault == CollectorFault.Refusing)
        {
            // The port was ours a moment ago and nobody else listens on it now.
            listener.Stop();
            return;
        }
        _ = AcceptLoop();
    }

    public string Url { get; }

    public IReadOnlyList<string> Bodies => bodies.ToArray();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref connections) <= MaxConnections)
            {
                var socket = await listener.AcceptSocketAsync(stop.Token);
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
                bodies.Enqueue(await ReadRequest(stream));
                var token = stop.Token;
                switch (fault)
                {
                    case CollectorFault.Hanging:
                        await Task.Delay(Timeout.Infinite, token);
                        break;
                    case CollectorFault.Slow:
                        await Task.Delay(SlowDelay, token);
                        await Answer(stream, "200 OK", token);
                        break;
                    case CollectorFault.Garbage:
                        await stream.WriteAsync("\u0000\u00ff\u0013 no HTTP here \r\n\r\n\u0007"u8.ToArray(), token);
                        break;
                    case CollectorFault.Closing:
                        socket.LingerState = new LingerOption(true, 0);
                        break;
                    case CollectorFault.ServerError:
                        await Answer(stream, "500 Internal Server Error", token);
                        break;
                    case CollectorFault.Truncated:
                        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nabc"u8.ToArray(), token);
                        break;
                    default:
                        await Answer(stream, "200 OK", token);
                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static Task Answer(NetworkStream stream, string status, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), token).AsTask();

    /// <summary>Reads the head and the body the head announces; returns the body.</summary>
    private async Task<string> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            var text = Encoding.Latin1.GetString(bytes.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                var length = 0;
                foreach (var line in text[..end].Split("\r\n"))
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    {
                        length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
                if (bytes.Count - end - 4 >= length)
                {
                    return Encoding.UTF8.GetString(bytes.ToArray(), end + 4, length);
                }
            }
            var n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0)
            {
                return Encoding.UTF8.GetString(bytes.ToArray());
            }
            bytes.AddRange(buffer.AsSpan(0, n).ToArray());
        }
    }
}
