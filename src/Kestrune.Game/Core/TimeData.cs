using System.Globalization;

namespace Kestrune.Game.Core;

/// <summary>
/// UTC date-times saved as ISO 8601 text in whole seconds, the same under every culture. Text that earlier versions
/// wrote in the culture of the day is still read, in the current culture.
/// </summary>
public static class TimeData
{
    private const string StoredFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'";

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

    /// <summary>For example 2026-03-04T11:00:00Z; the fraction of a second is dropped.</summary>
    public static string ToText(DateTime dateTime) => dateTime.ToString(StoredFormat, CultureInfo.InvariantCulture);

    public static DateTime FromText(string text) =>
        TryFromText(text, out var value) ? value : throw new FormatException($"'{text}' is not a stored date and time.");

    /// <remarks>
    /// Old text read in another culture than it was written in may parse to another date (day and month swapped);
    /// whoever reads a time must bound how far ahead it can sensibly be.
    /// </remarks>
    public static bool TryFromText(string text, out DateTime value) =>
        DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);

    private static DateTime Truncate(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
}

/// <summary>The device's local date-time; nothing in the game compares against it.</summary>
public static class GetTime
{
    public static DateTime Get() => DateTime.Now;
}
