using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A test client: keeps every request and answers with <see cref="AutoResult"/>, or holds it until the test answers.</summary>
public sealed class RecordingHttpClient : IHttpClient
{
    private readonly List<Exchange> exchanges = new();

    /// <summary>The answer given at once; null holds each request pending until <see cref="Exchange.Complete"/>.</summary>
    public HttpResult? AutoResult { get; set; } = HttpResult.Ok();

    public IReadOnlyList<Exchange> Exchanges => exchanges;

    public IEnumerable<Exchange> Pending
    {
        get
        {
            foreach (var e in exchanges)
            {
                if (!e.IsCompleted)
                {
                    yield return e;
                }
            }
        }
    }

    public Task<HttpResult> SendAsync(HttpRequest request)
    {
        var exchange = new Exchange(request);
        exchanges.Add(exchange);
        if (AutoResult is { } result)
        {
            exchange.Complete(result);
        }
        return exchange.Task;
    }

    public void Clear() => exchanges.Clear();

    public sealed class Exchange
    {
        private readonly TaskCompletionSource<HttpResult> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        internal Exchange(HttpRequest request) => Request = request;

        public HttpRequest Request { get; }

        /// <summary>The body as UTF-8 text.</summary>
        public string BodyText => System.Text.Encoding.UTF8.GetString(Request.Body);

        public Task<HttpResult> Task => completion.Task;

        public bool IsCompleted => completion.Task.IsCompleted;

        public void Complete(HttpResult result) => completion.SetResult(result);
    }
}
