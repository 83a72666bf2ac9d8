namespace Kestrune.Engine.Services;

/// <summary>Writes the rendered screen to a PNG file; a relative path is taken from the working directory.</summary>
public interface IScreenCapture
{
    void CaptureScreenshot(string pngPath);
}

/// <summary>A test capture that only keeps the paths it was asked for.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    private readonly List<string> paths = new();

    public IReadOnlyList<string> Paths => paths;

    public void CaptureScreenshot(string pngPath) => paths.Add(pngPath);
}
