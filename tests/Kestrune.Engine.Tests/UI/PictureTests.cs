/*
 * Checks how a Picture clips, stores and reports its pixels, and that its version moves only with
 * MarkChanged.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

public sealed class PictureTests
{
    [Fact]
    public void Painting_is_cut_to_the_picture_and_stored_as_rgba_rows_from_the_top()
    {
        var picture = new Picture(4, 3);
        // The fill asks for columns -2 to 1 and rows 1 to 9, of which columns 0 to 1 and rows 1 to
        // 2 exist. Writing outside is ignored, while reading outside throws.
        picture.FillRect(-2, 1, 4, 9, new Color(1f, 0.5f, 0f, 0.25f));
        picture.SetPixel(7, 0, Color.White);

        // Columns 0 and 1 of rows 1 and 2; nothing else.
        var pixels = picture.Pixels;
        var at = (2 * 4 + 1) * 4;
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, pixels.Slice(at, 4).ToArray());
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), picture.GetPixel(0, 1));
        Assert.Equal(Color.Clear, picture.GetPixel(2, 1));
        Assert.Equal(Color.Clear, picture.GetPixel(0, 0));
        Assert.Equal(0, picture.Version);
        picture.MarkChanged();
        Assert.Equal(1, picture.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.GetPixel(4, 0));
    }
}
