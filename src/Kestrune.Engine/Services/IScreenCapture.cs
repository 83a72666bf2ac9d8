namespace Kestrune.Engine.Services;

/// <summary>Writes the rendered screen to a PNG file; a relative path is taken from the working directory.</summary>
public interface IScreenCapture
{
    void CaptureScreenshot(string pngPath);
}
