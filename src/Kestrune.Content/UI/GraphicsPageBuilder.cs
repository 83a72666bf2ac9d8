/*
 * Fills the Graphics page with seven choice rows, numbered 0 to 6 from the top, over the player's
 * preference store. Each row is a pair of delegates: one reads the store and returns the index to
 * show, the other writes the value at the picked index. Enum settings go through Choice, on/off
 * settings through Toggle, and lists made at run time call SettingsBuilder.Choice directly.
 */
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Settings;

namespace Kestrune.Content.UI;

/// <summary>The Graphics page: window mode, resolution, vsync, frame cap, quality, interface size and the frame-rate read-out.</summary>
/// <remarks>Every row stores its choice at once; the host applies window and picture settings from the store.</remarks>
internal static class GraphicsPageBuilder
{
    public static void Build(RectTransform page, PlatformServices services)
    {
        var store = services.Preferences;
        Choice(page, 0, "WindowMode", "Window", ["Windowed", "Full screen", "Borderless"], PlayerSettings.Window, store);

        // Entry 0 is a caption and not a display mode, so the write below never stores its words.
        // A stored resolution missing from the list gives -1, which Math.Max lifts to 0, and the
        // row shows "Desktop size".
        var modes = new List<string> { "Desktop size" };
        modes.AddRange(services.DisplayModes);
        SettingsBuilder.Choice(page, 1, "Resolution", "Resolution", modes.ToArray(),
            () => Math.Max(0, modes.IndexOf(PlayerSettings.Resolution.Read(store))),
            i => PlayerSettings.Resolution.Write(store, i == 0 ? "" : modes[i]));

        Toggle(page, 2, "VSync", "Vertical sync", () => PlayerSettings.VSync.Read(store), on => PlayerSettings.VSync.Write(store, on));

        var caps = PlayerSettings.FrameCaps;
        // Labels are converted from caps one for one, so a single index serves both; a cap of 60
        // reads "60 fps".
        SettingsBuilder.Choice(page, 3, "FrameCap", "Frame cap", Array.ConvertAll(caps, c => c == 0 ? "No cap" : c + " fps"),
            () => Math.Max(0, Array.IndexOf(caps, PlayerSettings.FrameCap.Read(store))),
            i => PlayerSettings.FrameCap.Write(store, caps[i]));

        Choice(page, 4, "Quality", "Quality", ["Low", "Medium", "High"], PlayerSettings.Quality, store);

        var scales = PlayerSettings.UiScales;
        SettingsBuilder.Choice(page, 5, "UiScale", "Interface size", Array.ConvertAll(scales, s => s + "%"),
            () => Math.Max(0, Array.IndexOf(scales, PlayerSettings.UiScale.Read(store))),
            i => PlayerSettings.UiScale.Write(store, scales[i]));

        // The read also weighs the platform, while the write goes straight to the setting.
        Toggle(page, 6, "ShowFrameRate", "Show frame rate",
            () => PlayerSettings.ShowFrameRateNow(store, services.PlatformInfo), on => PlayerSettings.ShowFrameRate.Write(store, on));
    }

    /// <summary>
    /// Labels must match setting.Values in number and order, since only the index links them:
    /// picking the third label writes values[2].
    /// </summary>
    private static void Choice<T>(RectTransform page, int row, string name, string caption, string[] labels, ChoiceSetting<T> setting, IPreferences store)
        where T : struct, Enum
    {
        var values = setting.Values;
        SettingsBuilder.Choice(page, row, name, caption, labels,
            () => Math.Max(0, IndexOf(values, setting.Read(store))),
            i => setting.Write(store, values[i]));
    }

    private static void Toggle(RectTransform page, int row, string name, string caption, Func<bool> read, Action<bool> write) =>
        SettingsBuilder.Choice(page, row, name, caption, ["Off", "On"], () => read() ? 1 : 0, i => write(i == 1));

    /// <summary>
    /// Returns -1 when the value is absent; Choice turns that into the first entry.
    /// </summary>
    private static int IndexOf<T>(IReadOnlyList<T> values, T value) where T : struct, Enum
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(values[i], value))
            {
                return i;
            }
        }
        return -1;
    }
}
