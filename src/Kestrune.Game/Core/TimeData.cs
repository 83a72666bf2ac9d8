using System.Globalization;

namespace Kestrune.Game.Core;

/// <summary>UTC date-times saved as the current culture's general date-and-time text (whole seconds, no zone).</summary>
public static class TimeData
{
    /// <summary>Injected in tests; the real clock otherwise.</summary>
    public static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public static DateTime GetTime() => UtcNow();

    public static void SaveTime(string key, DateTime dateTime) => DB.SetString(key, ToText(dateTime));

    /// <summary>Reads and parses the text under key, the current moment when absent; throws when the text does not parse.</summary>
    public static DateTime LoadTime(string key)
    {
        var text = DB.GetString(key, ToText(GetTime()));
        return FromText(text);
    }

    /// <summary>
    /// Like <see cref="LoadTime"/>, but a stored text that no longer parses (the culture changed since it was saved)
    /// counts as the current moment and the key is rewritten, so a slot waiting on it is never stuck.
    /// </summary>
    public static DateTime LoadTimeOrNow(string key)
    {
        var text = DB.GetString(key, ToText(GetTime()));
        if (TryFromText(text, out var value))
        {
            return value;
        }
        var now = GetTime();
        SaveTime(key, now);
        return Truncate(now);
    }

    /// <summary>The culture's short date pattern, a space, and its long time pattern.</summary>
    public static string ToText(DateTime dateTime) => dateTime.ToString("G", CultureInfo.CurrentCulture);

    public static DateTime FromText(string text) => DateTime.Parse(text, CultureInfo.CurrentCulture, DateTimeStyles.None);

    public static bool TryFromText(string text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);

    private static DateTime Truncate(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
}

/// <summary>The device's local date-time; nothing in the game compares against it.</summary>
public static class GetTime
{
    public static DateTime Get() => DateTime.Now;
}
