/*
 * Sends one request per call and folds the outcome into an HttpResult instead of letting the
 * expected exceptions reach the caller. SendAsync first checks the address, then builds the
 * message, then awaits the response headers, and each stage has its own failure return. Only the
 * status line decides the result, so callers never see a response body. All calls share one
 * HttpClient and its timeout, which live until Dispose.
 */
using System.Net.Http.Headers;

namespace Kestrune.Engine.Services;

/// <summary>The real client on System.Net.Http, with a time limit per request.</summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient client;

    public NetHttpClient(TimeSpan? timeout = null)
    {
        // A followed redirect turns a POST into a bodiless GET; better to report the 3xx as an HTTP error.
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = timeout ?? DefaultTimeout,
        };
    }

    public async Task<HttpResult> SendAsync(HttpRequest request)
    {
        if (!WebAddress.TryParse(request.Url, out var uri))
        {
            return HttpResult.NetworkError($"Not an http or https address: {request.Url}");
        }
        HttpRequestMessage message;
        // A malformed method or content type throws while the message is built, so this is caught
        // apart from sending and no request goes out.
        try
        {
            message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
            var content = new ByteArrayContent(request.Body);
            if (request.ContentType is not null)
            {
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
            message.Content = content;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return HttpResult.NetworkError("Bad request: " + e.Message);
        }

        using (message)
        {
            try
            {
                // Completing at the headers skips buffering a body that nobody reads; disposing
                // the response then releases its connection.
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                // Any status outside 200-299 is an HTTP error, so a 302 is too. A 404 gives text
                // such as "HTTP/1.1 404 Not Found"; TrimEnd drops the space left by an empty
                // reason phrase.
                return response.IsSuccessStatusCode
                    ? HttpResult.Ok(code)
                    : HttpResult.HttpError(code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd());
            }
            catch (TaskCanceledException)
            {
                // The format keeps up to three decimals: 15 seconds prints as "15 s" and 1500 ms
                // as "1.5 s".
                return HttpResult.NetworkError($"Request timeout after {client.Timeout.TotalSeconds:0.###} s");
            }
            catch (HttpRequestException e)
            {
                return HttpResult.NetworkError(e.Message);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                return HttpResult.NetworkError(e.Message);
            }
        }
    }

    public void Dispose() => client.Dispose();
}
