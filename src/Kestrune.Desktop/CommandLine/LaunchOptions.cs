using Kestrune.Game.Core;
using Kestrune.Game.Settings;

namespace Kestrune.Desktop.CommandLine;

/// <summary>How the desktop game was asked to start.</summary>
internal sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool ShowHelp { get; set; }

    public bool ShowVersion { get; set; }

    public bool Fullscreen { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>A folder that holds the store, the settings and the log instead of the user's config folder.</summary>
    public string? ProfileDirectory { get; set; }

    public string? SettingsFile { get; set; }

    /// <summary>Run as the phone build: on-screen controls and the virtual accelerometer.</summary>
    public bool Touch { get; set; }

    /// <summary>The random seed; null draws one at start (and logs it, so a run can be repeated).</summary>
    public int? Seed { get; set; }

    /// <summary>Run this many frames, then quit cleanly; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Where the last frame is written when <see cref="Frames"/> is set.</summary>
    public string? ScreenshotFile { get; set; }

    public bool DebugOverlay { get; set; }

    /// <summary>The quality preset to store and use; null keeps the stored one.</summary>
    public GraphicsQuality? Quality { get; set; }

    /// <summary>A frame cap (0 for none) that wins over the player's setting, for measuring; null keeps the setting.</summary>
    public int? FrameCap { get; set; }

    /// <summary>Start straight into this vehicle's mission, past the title and the board; null starts as usual.</summary>
    public Enums.CarType? Mission { get; set; }

    /// <summary>How many times the usual traffic the city carries (0 to 8); null keeps the game's own.</summary>
    public int? TrafficDensity { get; set; }
}
