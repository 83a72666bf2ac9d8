using Kestrune.Desktop.CommandLine;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Settings;
using Raylib_cs;

namespace Kestrune.Desktop.Platform;

/// <summary>
/// Applies the player's window and picture settings as they change (window mode, full-screen resolution, vsync,
/// frame cap, interface size), and remembers the window's size, place and mode for the next start.
/// </summary>
/// <remarks>Main thread only; reads the store every frame, which allocates nothing.</remarks>
internal sealed class WindowSettings
{
    private readonly IPreferences store;
    private readonly IDebugLog log;
    private WindowMode applied = WindowMode.Windowed;
    private string appliedResolution = "";
    private bool appliedVSync;
    private int windowedWidth;
    private int windowedHeight;
    private int windowedX = IntSetting.Unset;
    private int windowedY = IntSetting.Unset;

    public WindowSettings(IPreferences store, IDebugLog log)
    {
        this.store = store;
        this.log = log;
        appliedVSync = PlayerSettings.VSync.Read(store);
    }

    /// <summary>The window's first size: a size given on the command line wins, else the one remembered.</summary>
    public (int Width, int Height) StartSize(LaunchOptions options)
    {
        var asked = options.Width != LaunchOptions.DefaultWidth || options.Height != LaunchOptions.DefaultHeight;
        var w = PlayerSettings.WindowWidth.Read(store);
        var h = PlayerSettings.WindowHeight.Read(store);
        return !asked && w >= CommandLineParser.MinSide && h >= 240 ? (w, h) : (options.Width, options.Height);
    }

    /// <summary>Whether the window presents in step with the display's refresh.</summary>
    public bool VSync => appliedVSync;

    public ConfigFlags StartFlags() => ConfigFlags.ResizableWindow | (appliedVSync ? ConfigFlags.VSyncHint : 0);

    /// <summary>After the window opened: back to where it was, then into the mode it was in (or full screen when asked).</summary>
    public void AfterOpen(LaunchOptions options)
    {
        var x = PlayerSettings.WindowX.Read(store);
        var y = PlayerSettings.WindowY.Read(store);
        if (x != IntSetting.Unset && y != IntSetting.Unset && OnAMonitor(x, y))
        {
            Raylib.SetWindowPosition(x, y);
        }
        Remember();
        var wanted = options.Fullscreen ? WindowMode.Borderless : PlayerSettings.Window.Read(store);
        if (wanted != WindowMode.Windowed)
        {
            Switch(wanted);
        }
    }

    /// <summary>Each frame: applies what changed in the store and remembers the windowed size and place.</summary>
    public void Update(GameLoop loop)
    {
        UiSystem.For(loop).Scale = PlayerSettings.UiScale.Read(store) / 100f;

        var vsync = PlayerSettings.VSync.Read(store);
        if (vsync != appliedVSync)
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            appliedVSync = vsync;
        }

        var wanted = PlayerSettings.Window.Read(store);
        var resolution = PlayerSettings.Resolution.Read(store);
        if (wanted != applied || (applied == WindowMode.Fullscreen && !string.Equals(resolution, appliedResolution, StringComparison.Ordinal)))
        {
            Switch(wanted);
        }
        if (applied == WindowMode.Windowed && !Raylib.IsWindowMinimized() && !Raylib.IsWindowFullscreen())
        {
            Remember();
        }
    }

    /// <summary>The frame cap chosen (0 for none); it applies after the frame-rate counter's own target.</summary>
    public int FrameCap => PlayerSettings.FrameCap.Read(store);

    /// <summary>F11: windowed to borderless full screen and back; from real full screen back to a window.</summary>
    public void ToggleFullscreen() =>
        PlayerSettings.Window.Write(store, applied == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);

    private void Switch(WindowMode wanted)
    {
        // Through a plain window: the two full-screen kinds do not switch into each other directly.
        if (applied == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (applied == WindowMode.Fullscreen)
        {
            Raylib.ToggleFullscreen();
            if (windowedWidth > 0)
            {
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
            }
        }
        applied = WindowMode.Windowed;
        if (wanted == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (wanted == WindowMode.Fullscreen)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (w, h) = DisplayModes.TryParse(PlayerSettings.Resolution.Read(store), out var rw, out var rh)
                ? (rw, rh)
                : (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        else if (windowedX != IntSetting.Unset)
        {
            Raylib.SetWindowPosition(windowedX, windowedY);
        }
        applied = wanted;
        appliedResolution = PlayerSettings.Resolution.Read(store);
        log.Write(LogLevel.Info, $"window: {PlayerSettings.Window.Name(wanted)}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    private void Remember()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var at = Raylib.GetWindowPosition();
        var x = (int)at.X;
        var y = (int)at.Y;
        if (w == windowedWidth && h == windowedHeight && x == windowedX && y == windowedY)
        {
            return;
        }
        windowedWidth = w;
        windowedHeight = h;
        windowedX = x;
        windowedY = y;
        PlayerSettings.WindowWidth.Write(store, w);
        PlayerSettings.WindowHeight.Write(store, h);
        PlayerSettings.WindowX.Write(store, x);
        PlayerSettings.WindowY.Write(store, y);
    }

    /// <summary>A remembered corner still on some monitor (one may have been unplugged since).</summary>
    private static bool OnAMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (x >= p.X - 64 && y >= p.Y - 32 && x < p.X + Raylib.GetMonitorWidth(m) - 64 && y < p.Y + Raylib.GetMonitorHeight(m) - 64)
            {
                return true;
            }
        }
        return false;
    }
}
