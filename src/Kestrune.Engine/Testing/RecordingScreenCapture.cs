using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A test capture that only keeps the paths it was asked for.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    private readonly List<string> paths = new();

    public IReadOnlyList<string> Paths => paths;

    public void CaptureScreenshot(string pngPath) => paths.Add(pngPath);
}
