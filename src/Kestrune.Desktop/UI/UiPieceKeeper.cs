using System.Numerics;
using Kestrune.Desktop.Text;
using Kestrune.Engine.UI;
using Raylib_cs;
using UiImage = Kestrune.Engine.UI.Image;
using UiText = Kestrune.Engine.UI.Text;

namespace Kestrune.Desktop.UI;

/// <summary>
/// Which graphics of a frame are shown from the atlas: upright shapes and texts that stayed the same for a few
/// frames are drawn into it once, the rest are drawn as they are by the caller. Indices are those of the graph.
/// </summary>
/// <remarks>Allocates nothing once its arrays have grown to the largest interface.</remarks>
internal sealed class UiPieceKeeper : IDisposable
{
    // Larger pieces are drawn each frame: the atlas is for the many small ones.
    private const int MaxPieceSide = 768;

    // When the atlas fills twice within this many frames, nothing new is kept for a while: a screen holding more
    // than the atlas would otherwise empty it every frame.
    private const int RefillFrames = 120;
    private const int RestFrames = 600;

    // Pieces drawn into the atlas in one frame at most: a new screen's dozens go in over a few frames, so no frame
    // is long enough to miss a key pressed and let go within it.
    private const int MaxFillsPerFrame = 8;

    private const byte AsItIs = 0;
    private const byte Wanted = 1;
    private const byte Kept = 2;

    private readonly UiAtlas atlas = new();
    private readonly UiPieceCache pieces = new();
    private UiPieceKey[] keys = new UiPieceKey[64];
    private UiPiece[] found = new UiPiece[64];
    private byte[] states = new byte[64];
    private int frame;
    private int emptiedAt = int.MinValue / 2;
    private int restUntil;
    private bool refillAll;

    public bool AtlasLoaded => atlas.IsLoaded;

    public Texture2D AtlasTexture => atlas.Texture;

    /// <summary>The graphic's piece this frame, and whether it takes the graphic's colour as a tint (else it is drawn in its own).</summary>
    public bool TryKept(int index, out UiPiece piece, out bool tinted)
    {
        piece = found[index];
        tinted = keys[index].Colour == 0;
        return states[index] == Kept;
    }

    /// <summary>Looks up the pieces this frame can show from the atlas, and draws into it those wanted long enough.</summary>
    public void Prepare(UiGraph graph, UiGraphicPainter painter, UiFont font)
    {
        frame++;
        pieces.NextFrame();
        var count = graph.Count;
        if (keys.Length < count)
        {
            var size = Math.Max(count, keys.Length * 2);
            keys = new UiPieceKey[size];
            found = new UiPiece[size];
            states = new byte[size];
        }
        var wanted = 0;
        for (var i = 0; i < count; i++)
        {
            states[i] = AsItIs;
            if (!TryKey(graph[i], out keys[i]))
            {
                continue;
            }
            if (pieces.TryGet(keys[i], out found[i]))
            {
                states[i] = Kept;
            }
            else if (frame >= restUntil && (refillAll || pieces.Wants(keys[i])))
            {
                states[i] = Wanted;
                wanted++;
            }
        }
        refillAll = false;
        if (wanted > 0)
        {
            Fill(graph, painter, font);
        }
    }

    private void Fill(UiGraph graph, UiGraphicPainter painter, UiFont font)
    {
        var full = false;
        var filled = 0;
        atlas.BeginFill();
        try
        {
            for (var i = 0; i < graph.Count && !full; i++)
            {
                if (states[i] != Wanted)
                {
                    continue;
                }
                states[i] = AsItIs;
                if (filled == MaxFillsPerFrame)
                {
                    // Still wanted, so asked for again in the next frame.
                    continue;
                }
                if (!TryRegion(graph[i], painter, out var ox, out var oy, out var w, out var h))
                {
                    continue;
                }
                if (pieces.IsFull || !atlas.TryReserve(w, h, out var ax, out var ay))
                {
                    full = true;
                    break;
                }
                DrawIntoAtlas(graph[i], painter, font, ax - ox, ay - oy, ax, ay, w, h);
                found[i] = new UiPiece(ax, ay, w, h, ox, oy);
                pieces.Keep(keys[i], found[i]);
                states[i] = Kept;
                filled++;
            }
        }
        finally
        {
            atlas.EndFill();
        }
        if (full)
        {
            // What is in the atlas still holds for this frame; it is emptied before the next fill.
            for (var i = 0; i < graph.Count; i++)
            {
                if (states[i] == Wanted)
                {
                    states[i] = AsItIs;
                }
            }
            EmptyAtlas();
        }
    }

    /// <summary>Empties the atlas, as when the font changed or it is full.</summary>
    public void EmptyAtlas()
    {
        if (frame - emptiedAt < RefillFrames)
        {
            restUntil = frame + RestFrames;
        }
        else
        {
            // What was shown goes back into the fresh atlas at once, without waiting to be asked for again.
            refillAll = true;
        }
        emptiedAt = frame;
        atlas.Empty();
        pieces.Clear();
    }

    /// <summary>What a graphic looks like, when it can be kept: upright, and a shape or a text that is not being edited.</summary>
    private static bool TryKey(in UiDrawItem item, out UiPieceKey key)
    {
        key = default;
        if (!UiGraphicPainter.Resolve(item, out var box, out var colour, out var sy) || !UiGraphicPainter.IsUpright(item.toScreen)
            || box.Width > UiAtlas.Size || box.Height > UiAtlas.Size)
        {
            return false;
        }
        var m = item.toScreen;
        var fraction = new Vector2(m.M31 - MathF.Floor(m.M31), m.M32 - MathF.Floor(m.M32));
        var box4 = new Vector4(box.X, box.Y, box.Width, box.Height);
        if (item.graphic is UiText text)
        {
            if (string.IsNullOrEmpty(text.text) || UiGraphicPainter.IsEdited(text))
            {
                return false;
            }
            var flags = (int)text.alignment | (text.horizontalOverflow == HorizontalWrapMode.Wrap ? 1 << 8 : 0) | (text.resizeTextForBestFit ? 1 << 9 : 0);
            key = new UiPieceKey(text.text, -1, box4, fraction, new Vector4(text.fontSize * sy, text.resizeTextMinSize * sy, text.lineSpacing, 0f), flags, 0u);
            return true;
        }
        if (item.graphic is not UiImage { sprite: { } sprite } image || sprite.shape is SpriteShape.Texture or SpriteShape.Rectangle)
        {
            return false;
        }
        var fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
        var onePiece = ShapePainter.IsOnePiece(sprite.shape);
        if (fill <= 0f || (!onePiece && colour.A != 255))
        {
            return false;
        }
        var fillFlags = image.type == ImageType.Filled ? 1 | ((int)image.fillMethod << 1) | (image.fillOrigin << 4) : 0;
        key = new UiPieceKey(sprite, (int)sprite.shape, box4, fraction, new Vector4(sprite.cornerRadius, sprite.thickness, fill, 0f), fillFlags,
            onePiece ? 0u : UiGraphicPainter.Pack(colour));
        return true;
    }

    /// <summary>The whole pixels a piece covers, from the whole pixel its frame starts in.</summary>
    private static bool TryRegion(in UiDrawItem item, UiGraphicPainter painter, out int ox, out int oy, out int w, out int h)
    {
        ox = oy = w = h = 0;
        if (!UiGraphicPainter.Resolve(item, out var box, out _, out var sy))
        {
            return false;
        }
        var m = item.toScreen;
        float x0, y0, x1, y1;
        if (item.graphic is UiText text)
        {
            painter.LayOut(text, box, sy);
            if (painter.Layout.Overflows)
            {
                // Cut to its rectangle, as it would be drawn.
                var bounds = PixelBox.Of(UiGraph.ScreenBounds(item.rect, m));
                (x0, y0, x1, y1) = (bounds.X0, bounds.Y0, bounds.X1, bounds.Y1);
            }
            else
            {
                // Only the lines, as they are placed in the box; glyphs reach a little outside the lines they sit on.
                var (hAlign, vAlign) = UiGraphicPainter.Split(text.alignment);
                var left = float.MaxValue;
                var right = float.MinValue;
                for (var line = 0; line < painter.Layout.LineCount; line++)
                {
                    var x = box.X + (box.Width - painter.Layout.LineWidth(line)) * hAlign;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x + painter.Layout.LineWidth(line));
                }
                var top = box.Y + (box.Height - painter.Layout.Height) * vAlign;
                var lines = new Rectangle(left, top, Math.Max(0f, right - left), painter.Layout.Height);
                (x0, y0, x1, y1) = Grow(m, lines, MathF.Ceiling(painter.Layout.Size * 0.5f) + 4f);
            }
        }
        else
        {
            var sprite = ((UiImage)item.graphic).sprite!;
            (x0, y0, x1, y1) = Grow(m, box, MathF.Ceiling(ShapePainter.Overhang(sprite.shape, box, sprite)) + 2f);
        }
        ox = (int)(x0 - MathF.Floor(m.M31));
        oy = (int)(y0 - MathF.Floor(m.M32));
        w = (int)(x1 - x0);
        h = (int)(y1 - y0);
        return w > 0 && h > 0 && w <= MaxPieceSide && h <= MaxPieceSide;
    }

    private static (float X0, float Y0, float X1, float Y1) Grow(in Matrix3x2 m, Rectangle box, float margin) => (
        MathF.Floor(m.M31 + box.X - margin), MathF.Floor(m.M32 + box.Y - margin),
        MathF.Ceiling(m.M31 + box.X + box.Width + margin), MathF.Ceiling(m.M32 + box.Y + box.Height + margin));

    /// <summary>Draws a piece into its slot: the frame moves by whole pixels, so every edge falls on the pixels it would on screen.</summary>
    private static void DrawIntoAtlas(in UiDrawItem item, UiGraphicPainter painter, UiFont font, int dx, int dy, int ax, int ay, int w, int h)
    {
        UiGraphicPainter.Resolve(item, out var box, out var colour, out var sy);
        var m = item.toScreen;
        Raylib.BeginScissorMode(ax, ay, w, h);
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31 - MathF.Floor(m.M31) + dx, m.M32 - MathF.Floor(m.M32) + dy, 0f);
        if (item.graphic is UiText text)
        {
            // Laid out already, when its region was found.
            painter.DrawLines(text.text, box, text.alignment, UiGraphicPainter.White, font, caret: false);
        }
        else
        {
            var image = (UiImage)item.graphic;
            // One-piece shapes go in white and take their colour when shown; the rest are drawn in theirs, opaque.
            UiGraphicPainter.DrawImage(image, box, ShapePainter.IsOnePiece(image.sprite!.shape) ? UiGraphicPainter.White : colour);
        }
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
    }

    public void Dispose() => atlas.Dispose();
}
