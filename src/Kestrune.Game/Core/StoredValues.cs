namespace Kestrune.Game.Core;

/// <summary>
/// The settings the store has always kept, the three volumes and the steering sensitivity, read within their 0..1
/// range: a damaged or hand-edited store can push no bar, gain or steering past its ends.
/// </summary>
public static class StoredValues
{
    public static float Volume(string key) => Unit(DB.GetFloat(key, Defaults.Volume), Defaults.Volume);

    public static float ControlSensivity() => Unit(DB.GetFloat(Keys.ControlSensivity, Defaults.ControlSensivity), Defaults.ControlSensivity);

    /// <summary>Not a number reads as <paramref name="fallback"/>; anything else as itself or the nearest end of 0..1.</summary>
    public static float Unit(float stored, float fallback) => float.IsNaN(stored) ? fallback : Math.Clamp(stored, 0f, 1f);
}
