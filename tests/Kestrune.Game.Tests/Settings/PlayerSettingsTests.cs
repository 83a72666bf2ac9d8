/*
 * Writes raw values into an in-memory store and reads them back through the settings, to pin down
 * what missing, malformed and out-of-range values turn into.
 */
using Kestrune.Engine.Services;
using Kestrune.Game.Settings;

namespace Kestrune.Game.Tests.Settings;

public sealed class PlayerSettingsTests
{
    [Theory]
    [InlineData(null, GraphicsQuality.Medium)]
    [InlineData("High", GraphicsQuality.High)]
    [InlineData("Low", GraphicsQuality.Low)]
    [InlineData("high", GraphicsQuality.Medium)]
    [InlineData("2", GraphicsQuality.Medium)]
    [InlineData("", GraphicsQuality.Medium)]
    public void AQualityReadsOnlyAsAnExactMemberName(string? stored, GraphicsQuality expected)
    {
        // The null row leaves the key unwritten. Medium is the fallback, also for "high" and "2",
        // which a lenient enum parse would accept.
        var store = new MemoryPreferences();
        if (stored is not null)
        {
            store.SetString(PlayerSettings.Quality.Key, stored);
        }

        Assert.Equal(expected, PlayerSettings.Quality.Read(store));
    }

    [Fact]
    public void StoredNumbersOutsideTheirRangeReadAsTheNearestBound()
    {
        var store = new MemoryPreferences();
        store.SetFloat(PlayerSettings.MasterVolume.Key, 7f);
        store.SetInt(PlayerSettings.UiScale.Key, 10);

        // 7 comes down to the upper bound 1 and 10 goes up to the lower bound 70. WindowX was
        // never written, so it reads as Unset.
        Assert.Equal(1f, PlayerSettings.MasterVolume.Read(store));
        Assert.Equal(70, PlayerSettings.UiScale.Read(store));
        Assert.Equal(IntSetting.Unset, PlayerSettings.WindowX.Read(store));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheFrameRateShowsByDefaultOnlyInTheTouchBuild(bool desktop, bool shown)
    {
        var store = new MemoryPreferences();
        Assert.Equal(shown, PlayerSettings.ShowFrameRateNow(store, new FixedPlatformInfo(desktop)));

        // Storing the opposite of the default shows that a saved choice wins over the platform.
        PlayerSettings.ShowFrameRate.Write(store, !shown);
        Assert.Equal(!shown, PlayerSettings.ShowFrameRateNow(store, new FixedPlatformInfo(desktop)));
    }
}
