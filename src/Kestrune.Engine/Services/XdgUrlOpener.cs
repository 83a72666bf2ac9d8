using System.ComponentModel;
using System.Diagnostics;

namespace Kestrune.Engine.Services;

/// <summary>Opens addresses on the Linux desktop through xdg-open.</summary>
/// <remarks>
/// The address goes to the program as one argument, never through a shell, and only http and https
/// addresses are passed on: a file or custom-scheme address from a settings file could otherwise run a program.
/// </remarks>
public sealed class XdgUrlOpener(IDebugLog log, string program = "xdg-open") : IUrlOpener
{
    public bool Open(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            log.Write(LogLevel.Warning, $"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // Not waited for: the browser lives on after the helper returns.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Write(LogLevel.Warning, $"Cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
