using System.Numerics;
using Kestrune.Desktop.Text;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using UiImage = Kestrune.Engine.UI.Image;
using UiRect = Kestrune.Engine.UI.Rect;
using UiText = Kestrune.Engine.UI.Text;

namespace Kestrune.Desktop.UI;

/// <summary>Draws every enabled canvas over the 3D view, lowest sorting order first, children over parents.</summary>
/// <remarks>
/// Each graphic is drawn in its own frame: the drawing matrix moves to the pivot and turns by the rectangle's
/// rotation, so shapes, textures and text all turn about the pivot. On the software renderer every triangle costs
/// the drawing thread about as much as a glyph's worth of work, so upright shapes and texts that stay the same for a
/// few frames are drawn once into an atlas and then shown as one quad each; plain rectangles and pictures are single
/// quads cut to their clip on the CPU. Everything else is drawn as it is, every frame. Runs between BeginDrawing and
/// EndDrawing; allocates nothing once its buffers have grown.
/// </remarks>
internal sealed class UiDrawer : IDisposable
{
    private readonly UiGraph graph = new();
    private readonly UiGraphicPainter painter = new();
    private readonly UiPieceKeeper keeper = new();
    private UiFont? glyphFont;
    private UiFont? paintedFont;
    private bool prepared;
    private bool scissorOn;
    private UiRect scissor;

    private int failures;

    /// <summary>
    /// Lays out this frame's interface and draws what it newly keeps into the atlas; called before the 3D view, so the
    /// atlas's drawing and its copy do not wait for the view's pixels. <see cref="Draw"/> does it when it was not called.
    /// </summary>
    public void Prepare(GameLoop loop, UiFont font, IDebugLog log)
    {
        try
        {
            PrepareCanvases(loop, font);
        }
        catch (Exception e)
        {
            prepared = false;
            if (failures++ == 0)
            {
                log.Write(LogLevel.Error, "ui: drawing the interface failed: " + e);
            }
        }
    }

    /// <summary>Draws the canvases; a fault costs this frame's interface and is logged the first time.</summary>
    public void Draw(GameLoop loop, UiFont font, IDebugLog log)
    {
        try
        {
            if (!prepared)
            {
                PrepareCanvases(loop, font);
            }
            DrawCanvases();
        }
        catch (Exception e)
        {
            if (failures++ == 0)
            {
                log.Write(LogLevel.Error, "ui: drawing the interface failed: " + e);
            }
        }
        finally
        {
            prepared = false;
        }
    }

    public void Dispose() => keeper.Dispose();

    private void PrepareCanvases(GameLoop loop, UiFont font)
    {
        graph.Build(loop);
        glyphFont = font;
        prepared = true;
        if (graph.Count == 0)
        {
            return;
        }
        if (!ReferenceEquals(font, paintedFont))
        {
            paintedFont = font;
            painter.SetFont(font);
            keeper.EmptyAtlas();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            keeper.Prepare(graph, painter, font);
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCanvases()
    {
        if (graph.Count == 0)
        {
            return;
        }
        var font = glyphFont!;
        // Mirrored frames and either winding must all show: no face culling for the UI.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var shapes = Raylib.GetShapesTexture();
        var shapesSource = Raylib.GetShapesTextureRectangle();
        try
        {
            // Raylib's own shapes sample the atlas's white patch, so they join the atlas's draw instead of starting one.
            if (keeper.AtlasLoaded)
            {
                Raylib.SetShapesTexture(keeper.AtlasTexture, UiAtlas.WhiteSource);
            }
            for (var i = 0; i < graph.Count; i++)
            {
                DrawItem(i, font);
            }
        }
        finally
        {
            SetScissor(false, default);
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShapesTexture(shapes, shapesSource);
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawItem(int index, UiFont font)
    {
        ref readonly var item = ref graph[index];
        if (!UiGraphicPainter.Resolve(item, out var box, out var colour, out var sy))
        {
            return;
        }
        var clip = item.clipped ? PixelBox.Of(item.clip) : (PixelBox?)null;
        if (keeper.TryKept(index, out var piece, out var tinted))
        {
            var x0 = MathF.Floor(item.toScreen.M31) + piece.OffsetX;
            var y0 = MathF.Floor(item.toScreen.M32) + piece.OffsetY;
            var (u0, v0) = UiAtlas.Texel(piece.AtlasX, piece.AtlasY);
            var (u1, v1) = UiAtlas.Texel(piece.AtlasX + piece.Width, piece.AtlasY + piece.Height);
            LeaveScissorFor(item);
            UiQuads.Draw(keeper.AtlasTexture.Id, x0, y0, x1: x0 + piece.Width, y1: y0 + piece.Height, u0, v0, u1, v1,
                tinted ? colour : UiGraphicPainter.White, clip);
            return;
        }
        var graphic = item.graphic;
        if (graphic is UiText text)
        {
            DrawText(text, item, box, sy, colour, font);
            return;
        }
        var image = (UiImage)graphic;
        if (TryDrawQuad(item, image, box, colour, clip))
        {
            return;
        }
        // Inside its clip whole, a shape needs no scissor (and no flush of everything before it).
        var bounds = UiGraph.ScreenBounds(item.rect, item.toScreen);
        var inside = clip is { } c && image.sprite is { } s && ShapePainter.Overhang(s.shape, box, s) == 0f
            && c.Holds(bounds.x, bounds.y, bounds.x + bounds.width, bounds.y + bounds.height);
        SetScissor(item.clipped && !inside, item.clip);
        UiGraphicPainter.Begin(item.toScreen);
        UiGraphicPainter.DrawImage(image, box, colour);
        Rlgl.PopMatrix();
    }

    /// <summary>Plain rectangles turned by a quarter turn at most, and upright pictures, as one quad cut to the clip.</summary>
    private bool TryDrawQuad(in UiDrawItem item, UiImage image, Rectangle box, RColor colour, PixelBox? clip)
    {
        var sprite = image.sprite;
        var solid = sprite is null || sprite.shape == SpriteShape.Rectangle;
        var m = item.toScreen;
        if (solid)
        {
            var fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
            if (fill <= 0f)
            {
                return true;
            }
            if (!UiGraphicPainter.QuarterTurns(m, out var turns))
            {
                return false;
            }
            if (fill < 1f)
            {
                box = UiGraphicPainter.FillPart(box, fill, image.fillMethod, image.fillOrigin);
            }
            var (x0, y0, x1, y1) = UiGraphicPainter.Turned(m, box, turns);
            LeaveScissorFor(item);
            var atlasId = keeper.AtlasLoaded ? keeper.AtlasTexture.Id : (uint)Rlgl.GetTextureIdDefault();
            UiQuads.Solid(atlasId, x0, y0, x1, y1, colour, clip);
            return true;
        }
        if (sprite!.shape != SpriteShape.Texture || !UiGraphicPainter.IsUpright(m) || !UiGraphicPainter.TryPicture(image, sprite, box, out var texture, out var source, out var dest))
        {
            return false;
        }
        LeaveScissorFor(item);
        float w = texture.Width, h = texture.Height;
        UiQuads.Draw(texture.Id, m.M31 + dest.X, m.M32 + dest.Y, m.M31 + dest.X + dest.Width, m.M32 + dest.Y + dest.Height,
            source.X / w, source.Y / h, (source.X + source.Width) / w, (source.Y + source.Height) / h, colour, clip);
        return true;
    }

    /// <summary>A scissor left on by an earlier item goes off before a quad cut on the CPU, unless it is this item's own clip.</summary>
    private void LeaveScissorFor(in UiDrawItem item)
    {
        if (scissorOn && !(item.clipped && item.clip == scissor))
        {
            SetScissor(false, default);
        }
    }

    private void DrawText(UiText text, in UiDrawItem item, Rectangle box, float unitToPixels, RColor colour, UiFont font)
    {
        var content = text.text;
        var field = text.GetComponentInParent<InputField>();
        var caret = field is not null && ReferenceEquals(field.textComponent, text) && field.caretVisible;
        if (string.IsNullOrEmpty(content) && !caret)
        {
            return;
        }
        content ??= "";
        painter.LayOut(text, box, unitToPixels);

        // Cut to the rectangle only when the text does not fit, so a fitting label never pays for the flush.
        if (painter.Layout.Overflows)
        {
            var bounds = UiGraph.ScreenBounds(item.rect, item.toScreen);
            SetScissor(true, item.clipped ? Intersect(bounds, item.clip) : bounds);
        }
        else
        {
            SetScissor(item.clipped, item.clip);
        }
        UiGraphicPainter.Begin(item.toScreen);
        painter.DrawLines(content, box, text.alignment, colour, font, caret);
        Rlgl.PopMatrix();
    }

    private void SetScissor(bool on, UiRect rect)
    {
        if (on == scissorOn && (!on || rect == scissor))
        {
            return;
        }
        if (scissorOn)
        {
            Raylib.EndScissorMode();
        }
        scissorOn = on;
        scissor = rect;
        if (on)
        {
            var box = PixelBox.Of(rect);
            Raylib.BeginScissorMode((int)box.X0, (int)box.Y0, (int)(box.X1 - box.X0), (int)(box.Y1 - box.Y0));
        }
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Max(min, Vector2.Min(a.max, b.max));
        return UiRect.MinMax(min, max);
    }

}
