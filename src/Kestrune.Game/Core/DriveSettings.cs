using Kestrune.Engine.Services;

namespace Kestrune.Game.Core;

/// <summary>The driving screen's own settings, read and written with their defaults in one place.</summary>
public static class DriveSettings
{
    /// <summary>
    /// Whether gas, brake and horn are drawn on screen. On by default where the screen is the controller (a touch
    /// host), off where the keyboard drives, so the road stays clear.
    /// </summary>
    public static bool OnScreenPedals
    {
        get => DB.GetInt(Keys.OnScreenPedals, Platform.Info.IsDesktopDevelopmentHost ? 0 : 1) != 0;
        set => DB.SetInt(Keys.OnScreenPedals, value ? 1 : 0);
    }

    /// <summary>Whether the minimap turns with the vehicle (its heading up) rather than keeping north up, the default.</summary>
    public static bool MinimapHeadingUp
    {
        get => DB.GetInt(Keys.MinimapHeadingUp, 0) != 0;
        set => DB.SetInt(Keys.MinimapHeadingUp, value ? 1 : 0);
    }
}
