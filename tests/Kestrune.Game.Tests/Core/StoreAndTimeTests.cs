/*
 * Covers the text forms the game stores: mission times, per-slot keys and enumeration names. Times
 * go through TimeData into DB and must read back alike whatever the current culture is. The tests
 * change two pieces of ambient state, the current culture and the TimeData.UtcNow clock, and
 * Dispose puts both back after each case.
 */
using System.Globalization;
using Kestrune.Engine.Runtime;
using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Core;

public sealed class StoreAndTimeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Captured while the instance is built, before a test body can switch the culture.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        // The clock is static, so a fixed moment left in it would reach tests that run later.
        TimeData.UtcNow = static () => DateTime.UtcNow;
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    public void DateTimeTextDropsTheFractionAndRoundTripsInTheCurrentCulture(string cultureName)
    {
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        var moment = new DateTime(2026, 12, 23, 17, 4, 5, DateTimeKind.Utc).AddMilliseconds(789);

        TimeData.SaveTime(Keys.NextMission(2), moment);
        var loaded = TimeData.LoadTime(Keys.NextMission(2));

        // DateTime equality compares ticks and ignores Kind, so this checks that the 789 ms are
        // gone but not that the result is marked as UTC.
        Assert.Equal(new DateTime(2026, 12, 23, 17, 4, 5), loaded);
    }

    /// <summary>
    /// Four writers times four readers give 16 pairs, including those where both cultures are the
    /// same.
    /// </summary>
    public static TheoryData<string, string> CulturePairs()
    {
        string[] cultures = ["en-US", "de-DE", "tr-TR", "ja-JP"];
        var pairs = new TheoryData<string, string>();
        foreach (var writer in cultures)
        {
            foreach (var reader in cultures)
            {
                pairs.Add(writer, reader);
            }
        }
        return pairs;
    }

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void ATimeSavedUnderOneCultureReadsBackTheSameUnderAnother(string writer, string reader)
    {
        // The 4th of March: a day that is also a month, so a swap would show.
        var moment = new DateTime(2026, 3, 4, 11, 0, 0, DateTimeKind.Utc);
        CultureInfo.CurrentCulture = new CultureInfo(writer);
        TimeData.SaveTime(Keys.NextMission(3), moment);

        CultureInfo.CurrentCulture = new CultureInfo(reader);

        Assert.Equal(moment, TimeData.LoadTime(Keys.NextMission(3)));
        // The stored text itself is fixed, so a format that merely happened to parse under both
        // cultures would still fail here.
        Assert.Equal("2026-03-04T11:00:00Z", DB.GetString(Keys.NextMission(3), ""));
    }

    [Fact]
    public void AKeyNeverWrittenReadsAsTheCurrentMomentToTheSecond()
    {
        var now = new DateTime(2026, 5, 1, 8, 30, 15, DateTimeKind.Utc).AddMilliseconds(400);
        TimeData.UtcNow = () => now;

        Assert.Equal(new DateTime(2026, 5, 1, 8, 30, 15), TimeData.LoadTime(Keys.NextMission(0)));
    }

    [Fact]
    public void TextSavedUnderAnotherCultureThatNoLongerParsesCountsAsNowAndIsRewritten()
    {
        CultureInfo.CurrentCulture = new CultureInfo("ja-JP");
        TimeData.SaveTime(Keys.NextMission(1), new DateTime(2026, 12, 31, 23, 0, 0));
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        var now = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        TimeData.UtcNow = () => now;
        // This replaces what SaveTime wrote, so the text under test is one that does not parse as
        // a date.
        DB.SetString(Keys.NextMission(1), "2026/12/31 not a date");

        Assert.ThrowsAny<FormatException>(() => TimeData.LoadTime(Keys.NextMission(1)));
        Assert.Equal(now, TimeData.LoadTimeOrNow(Keys.NextMission(1)));
        // The same LoadTime call threw two lines earlier; that it now returns shows that
        // LoadTimeOrNow got rid of the bad text instead of only hiding it.
        Assert.Equal(now, TimeData.LoadTime(Keys.NextMission(1)));
    }

    [Fact]
    public void SlotKeysAppendThePlainDecimalId()
    {
        Assert.Equal("MissionStatus2", Keys.MissionStatus(2));
        Assert.Equal("MissionType10", Keys.MissionType(10));
        Assert.Equal("NextMission0", Keys.NextMission(0));
    }

    /// <summary>
    /// Enum.TryParse would accept the number "2" and trim the space in " Tilt"; the game's own
    /// TryParse must refuse both, as it refuses a difference in case.
    /// </summary>
    [Theory]
    [InlineData("SteeringWheel", true)]
    [InlineData("steeringwheel", false)]
    [InlineData("2", false)]
    [InlineData(" Tilt", false)]
    [InlineData("", false)]
    public void EnumerationTextIsTheExactMemberName(string text, bool valid)
    {
        Assert.Equal(valid, TryParse<ControlType>(text, out _));
        if (!valid)
        {
            // Bad text raises FormatException here, where Enum.Parse would raise
            // ArgumentException.
            Assert.Throws<FormatException>(() => Parse<ControlType>(text));
        }
    }
}
