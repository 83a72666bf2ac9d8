namespace Kestrune.Engine.Services;

/// <summary>The one check for addresses the game sends to or opens: absolute http or https with a host.</summary>
public static class WebAddress
{
    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Trim().Length != text.Length)
        {
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    public static bool IsHttpOrHttps(string? text) => TryParse(text, out _);
}
