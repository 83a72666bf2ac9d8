/*
 * Passes each call straight to Platform.Preferences and keeps no copy, so a read asks the store
 * again. Callers supply the key, usually from Keys, and the default.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Game.Core;

/// <summary>The game's typed access to the preferences store; each operation forwards unchanged.</summary>
public static class DB
{
    public static string GetString(string key, string defaultValue) => Platform.Preferences.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Platform.Preferences.SetString(key, value);

    /// <summary>
    /// Flags travel as ints too: DriveSettings writes 1 or 0 and reads any nonzero value as true.
    /// </summary>
    public static int GetInt(string key, int defaultValue) => Platform.Preferences.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Platform.Preferences.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue) => Platform.Preferences.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Platform.Preferences.SetFloat(key, value);
}
