using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Capture;

/// <summary>The game's screen capture: a request made during a frame is written once that frame is drawn.</summary>
internal sealed class DesktopScreenCapture : IScreenCapture
{
    private readonly List<string> pending = new();
    private readonly IDebugLog log;

    public DesktopScreenCapture(IDebugLog log) => this.log = log;

    public int PendingCount => pending.Count;

    public void CaptureScreenshot(string pngPath)
    {
        if (string.IsNullOrWhiteSpace(pngPath))
        {
            log.Write(LogLevel.Warning, "screenshot: an empty file name was asked for; nothing is written");
            return;
        }
        pending.Add(pngPath);
    }

    /// <summary>Writes every request with one read of the frame; called by the host after the frame's last draw.</summary>
    public void WritePending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var image = ScreenGrab.Grab();
        try
        {
            foreach (var path in pending)
            {
                ScreenGrab.Write(image, path, log);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }
}
