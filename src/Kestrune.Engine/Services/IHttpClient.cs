namespace Kestrune.Engine.Services;

/// <summary>A request with a raw body; the client adds no headers beyond the content type when one is given.</summary>
public sealed record HttpRequest(string Url, string Method, byte[] Body, string? ContentType = null);

/// <summary>How a request ended. A network error means no response came; an HTTP error is a response with a failure status.</summary>
public sealed record HttpResult(bool IsNetworkError, bool IsHttpError, int StatusCode, string Error)
{
    public bool Succeeded => !IsNetworkError && !IsHttpError;

    public static HttpResult Ok(int statusCode = 200) => new(false, false, statusCode, "");

    public static HttpResult NetworkError(string error) => new(true, false, 0, error);

    public static HttpResult HttpError(int statusCode, string error) => new(false, true, statusCode, error);
}

/// <summary>Sends HTTP requests. The task never faults: every failure comes back as a result with its flags set.</summary>
/// <remarks>
/// The task completes on a pool thread; game code yields it from a resumable task, which the loop resumes
/// on the main thread.
/// </remarks>
public interface IHttpClient
{
    Task<HttpResult> SendAsync(HttpRequest request);
}
