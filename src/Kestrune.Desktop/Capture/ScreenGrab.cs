using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Capture;

/// <summary>Reads the frame just drawn and writes it as a PNG, creating the folder first (raylib's own screenshot ignores folders).</summary>
internal static class ScreenGrab
{
    /// <summary>Captures the back buffer; call after the frame's last draw, before it is presented.</summary>
    public static Image Grab()
    {
        // Flush raylib's batched 2D drawing so the picture holds all of it.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    public static bool Write(Image image, string path, IDebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (!Raylib.ExportImage(image, full))
            {
                log.Write(LogLevel.Error, $"screenshot: could not write {full}");
                return false;
            }
            log.Write(LogLevel.Info, $"screenshot: wrote {full} ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }
}
