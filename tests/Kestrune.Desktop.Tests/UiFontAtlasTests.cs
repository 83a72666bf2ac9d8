/*
 * Checks which font atlas is picked for a text size, as an index into the list of atlas sizes.
 */
using Kestrune.Desktop.Text;

namespace Kestrune.Desktop.Tests;

public sealed class UiFontAtlasTests
{
    [Theory]
    [InlineData(12f, 0)]
    [InlineData(18f, 0)]
    [InlineData(18.4f, 0)]
    [InlineData(19f, 1)]
    [InlineData(48f, 3)]
    [InlineData(104f, 5)]
    [InlineData(300f, 6)]
    public void Text_is_drawn_from_the_smallest_atlas_at_least_its_size(float size, int expected) =>
        Assert.Equal(expected, UiFont.AtlasFor(size, UiFont.AtlasSizes));

    /// <summary>
    /// Index 0 is returned even though the text, at 64, is far larger than the atlas, at 10.
    /// </summary>
    [Fact]
    public void A_lone_fallback_atlas_serves_every_size() =>
        Assert.Equal(0, UiFont.AtlasFor(64f, [10]));
}
