/*
 * Checks the parts the UI drawing is made of, without opening a window: the cache that decides
 * which drawn pieces are worth keeping, the atlas that hands out room for them, and the arithmetic
 * that clips rectangles and quads. The cache counts by frame, so its tests call NextFrame to move
 * time on and Wants to ask for a piece within the current frame.
 */
using System.Numerics;
using Kestrune.Desktop.UI;
using UiRect = Kestrune.Engine.UI.Rect;

namespace Kestrune.Desktop.Tests.UI;

public sealed class UiPiecesTests
{
    /// <summary>
    /// Only the text and the box's x vary; the rest is fixed, so two keys differ just where a test
    /// makes them differ.
    /// </summary>
    private static UiPieceKey Key(string text, float x = 0f) =>
        new(text, -1, new Vector4(x, 0f, 100f, 20f), Vector2.Zero, new Vector4(16f, 10f, 1f, 0f), 0, 0u);

    [Fact]
    public void A_piece_is_wanted_only_once_it_was_asked_for_in_frames_in_a_row()
    {
        var cache = new UiPieceCache();
        var answers = new List<bool>();
        for (var f = 0; f < UiPieceCache.FramesBeforeKept; f++)
        {
            cache.NextFrame();
            answers.Add(cache.Wants(Key("50 m")));
        }

        // False for each frame but the last: with a threshold of 3 this would be false, false,
        // true.
        Assert.Equal(Enumerable.Range(0, UiPieceCache.FramesBeforeKept).Select(f => f == UiPieceCache.FramesBeforeKept - 1), answers);
    }

    [Fact]
    public void A_frame_without_the_piece_starts_its_count_again_and_asking_twice_in_a_frame_counts_once()
    {
        var cache = new UiPieceCache();
        cache.NextFrame();
        cache.Wants(Key("50 m"));
        cache.Wants(Key("50 m"));
        cache.NextFrame();
        // Missing in this frame, as a moving or changing piece is.
        cache.NextFrame();
        // The count starts from one again here, so the answer stays false for FramesBeforeKept - 1
        // frames and turns true in the next. Had the earlier frame still counted, it would turn
        // true too soon.
        for (var f = 1; f < UiPieceCache.FramesBeforeKept; f++)
        {
            Assert.False(cache.Wants(Key("50 m")));
            cache.NextFrame();
        }
        Assert.True(cache.Wants(Key("50 m")));
    }

    [Fact]
    public void Keys_of_the_same_text_and_box_meet_and_any_change_tells_them_apart()
    {
        var cache = new UiPieceCache();
        // A separate string object with equal characters, so the lookup succeeds only if keys
        // compare text by content and not by reference.
        cache.Keep(Key(new string("50 m".ToCharArray())), new UiPiece(1, 2, 3, 4, 5, 6));

        Assert.True(cache.TryGet(Key("50 m"), out var piece));
        Assert.Equal(new UiPiece(1, 2, 3, 4, 5, 6), piece);
        Assert.False(cache.TryGet(Key("50 m", x: 0.5f), out _));
        Assert.False(cache.TryGet(Key("60 m"), out _));

        cache.Clear();
        Assert.False(cache.TryGet(Key("50 m"), out _));
    }

    [Fact]
    public void The_cache_says_it_is_full_at_its_room_so_its_tables_never_grow()
    {
        var cache = new UiPieceCache();
        // Each x makes a new key, which leaves the cache one short of its room; the key at -1 then
        // takes the last place.
        for (var i = 0; i < UiPieceCache.MaxKept - 1; i++)
        {
            cache.Keep(Key("t", x: i), default);
        }
        Assert.False(cache.IsFull);

        cache.Keep(Key("t", x: -1f), default);

        Assert.True(cache.IsFull);
    }

    [Fact]
    public void Atlas_slots_never_overlap_each_other_or_the_white_patch_and_run_out_at_the_edge()
    {
        var atlas = new UiAtlas();
        var slots = new List<(int X, int Y, int W, int H)>();
        // A fixed seed gives the same sizes in each run: 8 to 299 wide and 8 to 119 high.
        var random = new Random(3);
        while (true)
        {
            var (w, h) = (random.Next(8, 300), random.Next(8, 120));
            if (!atlas.TryReserve(w, h, out var x, out var y))
            {
                break;
            }
            slots.Add((x, y, w, h));
        }

        // Guards the checks below, which would pass without proving anything if the atlas had
        // refused at once.
        Assert.True(slots.Count > 20);
        foreach (var s in slots)
        {
            // The rows above y = 6 are kept out of the slots, for the white patch.
            Assert.True(s.X >= 0 && s.Y >= 6 && s.X + s.W <= UiAtlas.Size && s.Y + s.H <= UiAtlas.Size, $"{s} outside");
        }
        for (var i = 0; i < slots.Count; i++)
        {
            for (var j = i + 1; j < slots.Count; j++)
            {
                var (a, b) = (slots[i], slots[j]);
                // Slots may touch: one ending at x = 50 is apart from one starting there.
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap");
            }
        }
        Assert.False(atlas.TryReserve(UiAtlas.Size + 1, 10, out _, out _));
    }

    /// <summary>
    /// The near edges round down and the far edges round up: 10.2 + 30.1 = 40.3 gives 41. Below
    /// zero it is still down, -3.5 to -4, where cutting off the fraction would lose a pixel. An
    /// empty rectangle stays empty.
    /// </summary>
    [Theory]
    [InlineData(10.2f, 20.7f, 30.1f, 5.5f, 10f, 20f, 41f, 27f)]
    [InlineData(-3.5f, -0.5f, 2f, 2f, -4f, -1f, -1f, 2f)]
    [InlineData(4f, 4f, 0f, 0f, 4f, 4f, 4f, 4f)]
    public void A_clip_lets_through_the_whole_pixels_a_scissor_would(float x, float y, float w, float h, float x0, float y0, float x1, float y1) =>
        Assert.Equal(new PixelBox(x0, y0, x1, y1), PixelBox.Of(new UiRect(x, y, w, h)));

    [Theory]
    // Wholly inside: untouched.
    [InlineData(10f, 10f, 20f, 20f, 10f, 10f, 20f, 20f, 0f, 0f, 1f, 1f)]
    // Cut on the left and the bottom: the texture is cut in proportion.
    [InlineData(-10f, 50f, 10f, 150f, 0f, 50f, 10f, 100f, 0.5f, 0f, 1f, 0.5f)]
    // Texture rows running the other way (a render target's) are cut the same way.
    [InlineData(0f, 80f, 100f, 120f, 0f, 80f, 100f, 100f, 0f, 0f, 1f, 0.5f, true)]
    public void A_quad_is_cut_to_its_clip_with_its_texture(float x0, float y0, float x1, float y1,
        float cx0, float cy0, float cx1, float cy1, float cu0, float cv0, float cu1, float cv1, bool flipped = false)
    {
        // In the second case x runs from -10 to 10 and is cut at 0, losing 10 of 20, so u0 becomes
        // 0.5; y loses 50 of 100, so v1 becomes 0.5.
        float u0 = 0f, u1 = 1f;
        float v0 = flipped ? 1f : 0f, v1 = flipped ? 0f : 1f;

        Assert.True(UiQuads.Cut(ref x0, ref y0, ref x1, ref y1, ref u0, ref v0, ref u1, ref v1, new PixelBox(0f, 0f, 100f, 100f)));

        Assert.Equal((cx0, cy0, cx1, cy1), (x0, y0, x1, y1));
        // The cases give v for an upright texture; a flipped one mirrors it, so 0 to 0.5 is
        // expected as 1 to 0.5.
        var (ev0, ev1) = flipped ? (1f - cv0, 1f - cv1) : (cv0, cv1);
        Assert.Equal(cu0, u0, 5);
        Assert.Equal(cu1, u1, 5);
        Assert.Equal(ev0, v0, 5);
        Assert.Equal(ev1, v1, 5);
    }

    [Fact]
    public void A_quad_outside_its_clip_is_not_drawn()
    {
        // The quad starts at x = 120, past the clip's right edge at 100.
        float x0 = 120f, y0 = 0f, x1 = 140f, y1 = 10f, u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;

        Assert.False(UiQuads.Cut(ref x0, ref y0, ref x1, ref y1, ref u0, ref v0, ref u1, ref v1, new PixelBox(0f, 0f, 100f, 100f)));
    }
}
