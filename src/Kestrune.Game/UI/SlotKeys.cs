using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>A board slot's three store keys, built once per id, and its refill time read without allocating.</summary>
/// <remarks>
/// The refill time is read from the store on every call, so a change of the stored text or of the clock shows at
/// once; only the parse of a text seen before is skipped.
/// </remarks>
internal sealed class SlotKeys
{
    // No refill is ever set further ahead than the longest wait; a minute's slack covers a save late in a second.
    private static readonly TimeSpan FurthestAhead = TimeSpan.FromMinutes(ButtonReferance.LongestRefillMinutes + 1);


    private int id = int.MinValue;
    private string lastText = "";
    private DateTime lastTime;

    public string Status { get; private set; } = "";

    public string Type { get; private set; } = "";

    public string Next { get; private set; } = "";

    public void For(int slotId)
    {
        if (slotId == id)
        {
            return;
        }
        id = slotId;
        Status = Keys.MissionStatus(slotId);
        Type = Keys.MissionType(slotId);
        Next = Keys.NextMission(slotId);
        lastText = "";
    }

    /// <summary>
    /// The stored refill time; absent, it is now. A text that no longer parses, or that reads as further ahead than
    /// any refill is ever set (old text written in another culture, read with day and month swapped, or a clock put
    /// back), counts as now and is rewritten, so the slot is never stuck.
    /// </summary>
    public DateTime LoadNext()
    {
        var text = DB.GetString(Next, "");
        if (text.Length == 0)
        {
            return TimeData.GetTime();
        }
        DateTime next;
        if (string.Equals(text, lastText, StringComparison.Ordinal))
        {
            next = lastTime;
        }
        else if (TimeData.TryFromText(text, out next))
        {
            lastText = text;
            lastTime = next;
        }
        else
        {
            return TimeData.LoadTimeOrNow(Next);
        }
        var now = TimeData.GetTime();
        if (next - now > FurthestAhead)
        {
            TimeData.SaveTime(Next, now);
            return now;
        }
        return next;
    }
}

/// <summary>A prefix and a time span as hh:mm:ss; the text is rebuilt only when the shown second changes.</summary>
internal sealed class Countdown(string prefix)
{
    private readonly char[] buffer = new char[prefix.Length + 8];
    private int shown = -1;
    private string text = "";

    /// <summary>Hours (0 to 23: whole days are not shown), minutes and seconds of the span, fractions dropped.</summary>
    public string Text(TimeSpan span)
    {
        var h = span.Hours;
        var m = span.Minutes;
        var s = span.Seconds;
        var key = (h * 60 + m) * 60 + s;
        if (key == shown)
        {
            return text;
        }
        shown = key;
        prefix.CopyTo(buffer);
        var at = prefix.Length;
        Two(h, at);
        buffer[at + 2] = ':';
        Two(m, at + 3);
        buffer[at + 5] = ':';
        Two(s, at + 6);
        text = new string(buffer);
        return text;
    }

    private void Two(int value, int at)
    {
        buffer[at] = (char)('0' + value / 10 % 10);
        buffer[at + 1] = (char)('0' + value % 10);
    }
}
