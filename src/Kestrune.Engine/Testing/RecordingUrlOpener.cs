using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A test opener that keeps what it was asked to open, refusing what the real one refuses.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();
    private readonly List<string> refused = new();

    public IReadOnlyList<string> Opened => opened;

    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (!WebAddress.IsHttpOrHttps(url))
        {
            refused.Add(url);
            return false;
        }
        opened.Add(url);
        return true;
    }
}
