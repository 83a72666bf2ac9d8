/*
 * Pins how GraphicsSettings maps a preference string to a GraphicsQuality; each case builds its
 * own MemoryPreferences, so no stored value carries over from one to the next.
 */
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Core;

public sealed class GraphicsSettingsTests
{
    [Theory]
    [InlineData(null, GraphicsQuality.Medium)]
    [InlineData("Low", GraphicsQuality.Low)]
    [InlineData("High", GraphicsQuality.High)]
    [InlineData("high", GraphicsQuality.Medium)]
    [InlineData("2", GraphicsQuality.Medium)]
    [InlineData("", GraphicsQuality.Medium)]
    public void The_stored_preset_is_read_by_its_exact_name_or_falls_back_to_medium(string? stored, GraphicsQuality expected)
    {
        var store = new MemoryPreferences();
        // Null leaves the key unwritten and so covers a missing entry, while the empty string is
        // written and covers a stored value that names no preset.
        if (stored is not null)
        {
            store.SetString(Keys.GraphicsQuality, stored);
        }
        Assert.Equal(expected, GraphicsSettings.Quality(store));
    }

    [Fact]
    public void A_set_preset_reads_back()
    {
        var store = new MemoryPreferences();
        GraphicsSettings.SetQuality(store, GraphicsQuality.Low);
        Assert.Equal(GraphicsQuality.Low, GraphicsSettings.Quality(store));
    }
}
