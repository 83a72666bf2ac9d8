using Kestrune.Engine.Services;
using Kestrune.Game.Core;

namespace Kestrune.Game.Settings;

/// <summary>How much of the city's look is drawn: low is the plain flat look, high everything the renderer has.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>How the desktop window sits on the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    Fullscreen = 1,
    Borderless = 2,
}

/// <summary>
/// The player's settings beyond the steering scheme, its side, the sensitivity and the three volumes: each key and
/// its default, declared once here and read through these objects everywhere else.
/// </summary>
/// <remarks>Reads allocate nothing, so a renderer or a HUD may read them every frame.</remarks>
public static class PlayerSettings
{
    public static readonly FloatSetting MasterVolume = new(Keys.MasterVolume, 1f, 0f, 1f);

    public static readonly ChoiceSetting<GraphicsQuality> Quality = new(Keys.GraphicsQuality, GraphicsQuality.Medium);

    public static readonly ChoiceSetting<WindowMode> Window = new(Keys.WindowMode, WindowMode.Windowed);

    /// <summary>The window's inner size in screen units; 0 means the size asked for on the command line.</summary>
    public static readonly IntSetting WindowWidth = new(Keys.WindowWidth, 0, 0, 16384);

    public static readonly IntSetting WindowHeight = new(Keys.WindowHeight, 0, 0, 16384);

    /// <summary>The window's top-left corner on the desktop; <see cref="IntSetting.Unset"/> until it was first moved.</summary>
    public static readonly IntSetting WindowX = new(Keys.WindowX, IntSetting.Unset, -32768, 32768);

    public static readonly IntSetting WindowY = new(Keys.WindowY, IntSetting.Unset, -32768, 32768);

    /// <summary>The full-screen resolution as "1920x1080"; empty keeps the desktop's own.</summary>
    public static readonly TextSetting Resolution = new(Keys.Resolution, "");

    public static readonly BoolSetting VSync = new(Keys.VSync, true);

    /// <summary>Frames a second at most; 0 is no cap. Applied after the frame-rate counter's own target.</summary>
    public static readonly IntSetting FrameCap = new(Keys.FrameCap, 60, 0, 1000);

    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>
    /// The interface's size in percent of the size that fits the window; smaller suits a big screen. The layouts are
    /// made for the whole window, so it never grows past 100.
    /// </summary>
    public static readonly IntSetting UiScale = new(Keys.UiScale, 100, 70, 100);

    public static readonly int[] UiScales = [70, 80, 90, 100];

    /// <summary>The frame-rate read-out; off on the desktop, on in the touch build (see <see cref="ShowFrameRateDefault"/>).</summary>
    public static readonly BoolSetting ShowFrameRate = new(Keys.ShowFrameRate, false);

    /// <summary>The read-out's default where nothing is stored: shown in the touch build, hidden on the desktop.</summary>
    public static bool ShowFrameRateDefault(IPlatformInfo platform) => !platform.IsDesktopDevelopmentHost;

    public static bool ShowFrameRateNow(IPreferences store, IPlatformInfo platform) =>
        store.GetInt(ShowFrameRate.Key, ShowFrameRateDefault(platform) ? 1 : 0) != 0;

    /// <summary>Gas, brake and horn drawn on screen; on where the screen is the controller, off where the keyboard drives.</summary>
    public static readonly BoolSetting OnScreenPedals = new(Keys.OnScreenPedals, false);

    public static bool OnScreenPedalsDefault(IPlatformInfo platform) => !platform.IsDesktopDevelopmentHost;

    public static bool OnScreenPedalsNow(IPreferences store, IPlatformInfo platform) =>
        store.GetInt(OnScreenPedals.Key, OnScreenPedalsDefault(platform) ? 1 : 0) != 0;

    /// <summary>The minimap turned with the vehicle, its heading up; north up by default.</summary>
    public static readonly BoolSetting MinimapHeadingUp = new(Keys.MinimapHeadingUp, false);
}

/// <summary>A number kept within its range; a stored value outside it reads as the nearest bound.</summary>
public sealed record FloatSetting(string Key, float Default, float Min, float Max)
{
    public float Read(IPreferences store)
    {
        var v = store.GetFloat(Key, Default);
        return float.IsNaN(v) ? Default : Math.Clamp(v, Min, Max);
    }

    public void Write(IPreferences store, float value) => store.SetFloat(Key, Math.Clamp(value, Min, Max));
}

public sealed record IntSetting(string Key, int Default, int Min, int Max)
{
    public const int Unset = int.MinValue;

    public int Read(IPreferences store)
    {
        var v = store.GetInt(Key, Default);
        return v == Default ? v : Math.Clamp(v, Min, Max);
    }

    public void Write(IPreferences store, int value) => store.SetInt(Key, Math.Clamp(value, Min, Max));
}

/// <summary>A switch, stored as 0 or 1.</summary>
public sealed record BoolSetting(string Key, bool Default)
{
    public bool Read(IPreferences store) => store.GetInt(Key, Default ? 1 : 0) != 0;

    public void Write(IPreferences store, bool value) => store.SetInt(Key, value ? 1 : 0);
}

public sealed record TextSetting(string Key, string Default)
{
    public string Read(IPreferences store) => store.GetString(Key, Default);

    public void Write(IPreferences store, string value) => store.SetString(Key, value);
}

/// <summary>One member of an enumeration, stored as its exact name; a name that is no member reads as the default.</summary>
public sealed class ChoiceSetting<T> where T : struct, Enum
{
    private readonly string[] names = Enum.GetNames<T>();
    private readonly T[] values = Enum.GetValues<T>();

    public ChoiceSetting(string key, T defaultValue)
    {
        Key = key;
        Default = defaultValue;
    }

    public string Key { get; }

    public T Default { get; }

    public IReadOnlyList<T> Values => values;

    public T Read(IPreferences store)
    {
        var text = store.GetString(Key, "");
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], text, StringComparison.Ordinal))
            {
                return values[i];
            }
        }
        return Default;
    }

    public void Write(IPreferences store, T value) => store.SetString(Key, Name(value));

    public string Name(T value)
    {
        var i = Array.IndexOf(values, value);
        return i >= 0 ? names[i] : names[Array.IndexOf(values, Default)];
    }
}
