using System.Numerics;
using Kestrune.Desktop.Text;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Raylib_cs;
using EColor = Kestrune.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using UiImage = Kestrune.Engine.UI.Image;
using UiRect = Kestrune.Engine.UI.Rect;
using UiText = Kestrune.Engine.UI.Text;

namespace Kestrune.Desktop.UI;

/// <summary>Draws every enabled canvas over the 3D view, lowest sorting order first, children over parents.</summary>
/// <remarks>
/// Each graphic is drawn in its own frame: the drawing matrix moves to the pivot and turns by the rectangle's
/// rotation, so shapes, textures and text all turn about the pivot. Runs between BeginDrawing and EndDrawing;
/// allocates nothing once its buffers have grown.
/// </remarks>
internal sealed class UiDrawer
{
    private readonly UiGraph graph = new();
    private readonly TextLayout layout = new();
    private GlyphAdvances? glyphs;
    private UiFont? glyphFont;
    private bool scissorOn;
    private UiRect scissor;

    private int failures;

    /// <summary>Draws the canvases; a fault costs this frame's interface and is logged the first time.</summary>
    public void Draw(GameLoop loop, UiFont font, IDebugLog log)
    {
        try
        {
            DrawCanvases(loop, font);
        }
        catch (Exception e)
        {
            if (failures++ == 0)
            {
                log.Write(LogLevel.Error, "ui: drawing the interface failed: " + e);
            }
        }
    }

    private void DrawCanvases(GameLoop loop, UiFont font)
    {
        graph.Build(loop);
        if (graph.Count == 0)
        {
            return;
        }
        if (!ReferenceEquals(font, glyphFont))
        {
            glyphFont = font;
            glyphs = new GlyphAdvances(font);
        }
        // Mirrored frames and either winding must all show: no face culling for the UI.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (var i = 0; i < graph.Count; i++)
            {
                DrawItem(graph[i], font);
            }
        }
        finally
        {
            SetScissor(false, default);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawItem(in UiDrawItem item, UiFont font)
    {
        var m = item.toScreen;
        var ex = new Vector2(m.M11, m.M12);
        var ey = new Vector2(m.M21, m.M22);
        var sx = ex.Length();
        var sy = ey.Length();
        if (sx < 1e-5f || sy < 1e-5f || item.rect.width <= 0f || item.rect.height <= 0f)
        {
            return;
        }
        var graphic = item.graphic;
        var colour = graphic.drawColor;
        if (graphic is UiImage { sprite: { } tinted })
        {
            colour = Multiply(colour, tinted.tint);
        }
        var alpha = colour.a * item.alpha;
        if (alpha <= 0.002f)
        {
            return;
        }
        var rc = ToRaylib(colour, alpha);
        var r = item.rect;
        // The box in the graphic's frame: pixels from the pivot, y down.
        var box = new Rectangle(r.xMin * sx, -r.yMax * sy, r.width * sx, r.height * sy);

        if (graphic is UiText text)
        {
            DrawText(text, item, box, sy, rc, font);
            return;
        }
        SetScissor(item.clipped, item.clip);
        Begin(m, ex);
        if (graphic is UiImage image)
        {
            DrawImage(image, box, rc);
        }
        Rlgl.PopMatrix();
    }

    private static void Begin(in Matrix3x2 m, Vector2 ex)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0f);
        var degrees = MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI;
        if (MathF.Abs(degrees) > 1e-4f)
        {
            Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        }
    }

    private static void DrawImage(UiImage image, Rectangle box, RColor colour)
    {
        var fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }
        var full = box;
        if (fill < 1f)
        {
            box = FillPart(box, fill, image.fillMethod, image.fillOrigin);
        }
        var sprite = image.sprite;
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(box, colour);
            return;
        }
        if (sprite.shape == SpriteShape.Texture)
        {
            DrawTexture(image, sprite, full, fill, colour);
            return;
        }
        ShapePainter.Draw(sprite.shape, box, colour, sprite);
    }

    private static Rectangle FillPart(Rectangle box, float fill, FillMethod method, int origin)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = box.Width * fill;
            return new Rectangle(origin == 1 ? box.X + box.Width - w : box.X, box.Y, w, box.Height);
        }
        var h = box.Height * fill;
        // Origin 0 fills from the bottom, which is the larger y in this frame.
        return new Rectangle(box.X, origin == 1 ? box.Y : box.Y + box.Height - h, box.Width, h);
    }

    private static void DrawTexture(UiImage image, Sprite sprite, Rectangle box, float fill, RColor colour)
    {
        Texture2D texture;
        var flip = sprite.flipY;
        switch (sprite.texture)
        {
            case Texture2D t:
                texture = t;
                break;
            case RenderTexture2D target:
                texture = target.Texture;
                // Off-screen targets hold their rows bottom up.
                flip = !flip;
                break;
            case TemplatePicture { texture: Texture2D rendered }:
                texture = rendered;
                break;
            case Picture picture:
                texture = PictureTextures.Shared.TextureOf(picture);
                break;
            default:
                return;
        }
        if (texture.Id == 0 || texture.Width <= 0 || texture.Height <= 0)
        {
            return;
        }
        if (image.preserveAspect)
        {
            var scale = Math.Min(box.Width / texture.Width, box.Height / texture.Height);
            var w = texture.Width * scale;
            var h = texture.Height * scale;
            box = new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
        }
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        if (fill < 1f && image.fillMethod == FillMethod.Horizontal)
        {
            var part = FillPart(box, fill, FillMethod.Horizontal, image.fillOrigin);
            source = new Rectangle(image.fillOrigin == 1 ? texture.Width * (1f - fill) : 0f, 0f, texture.Width * fill, texture.Height);
            box = part;
        }
        if (flip)
        {
            source = new Rectangle(source.X, source.Y + source.Height, source.Width, -source.Height);
        }
        Raylib.DrawTexturePro(texture, source, box, Vector2.Zero, 0f, colour);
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
        layout.Layout(content, glyphs!, text.fontSize * unitToPixels, box.Width, box.Height,
            text.horizontalOverflow == HorizontalWrapMode.Wrap, text.resizeTextForBestFit, text.resizeTextMinSize * unitToPixels, text.lineSpacing);

        // Cut to the rectangle only when the text does not fit, so a fitting label never pays for the flush.
        if (layout.Overflows)
        {
            var bounds = UiGraph.ScreenBounds(item.rect, item.toScreen);
            SetScissor(true, item.clipped ? Intersect(bounds, item.clip) : bounds);
        }
        else
        {
            SetScissor(item.clipped, item.clip);
        }
        Begin(item.toScreen, new Vector2(item.toScreen.M11, item.toScreen.M12));
        var (hAlign, vAlign) = Split(text.alignment);
        var y = box.Y + (box.Height - layout.Height) * vAlign;
        var lastX = box.X;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var x = box.X + (box.Width - layout.LineWidth(line)) * hAlign;
            var span = content.AsSpan(layout.LineStart(line), layout.LineLength(line));
            if (!span.IsEmpty)
            {
                font.Draw(span, new Vector2(x, y), layout.Size, colour);
            }
            lastX = x + layout.LineWidth(line);
            if (line < layout.LineCount - 1)
            {
                y += layout.LineHeight;
            }
        }
        if (caret)
        {
            var size = layout.Size;
            Raylib.DrawRectangleRec(new Rectangle(lastX + size * 0.06f, y + size * 0.08f, Math.Max(1f, size * 0.07f), size * 0.86f), colour);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>Horizontal and vertical placement as fractions of the free space.</summary>
    private static (float H, float V) Split(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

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
            var x = (int)MathF.Floor(rect.x);
            var y = (int)MathF.Floor(rect.y);
            var w = Math.Max(0, (int)MathF.Ceiling(rect.x + rect.width) - x);
            var h = Math.Max(0, (int)MathF.Ceiling(rect.y + rect.height) - y);
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Max(min, Vector2.Min(a.max, b.max));
        return UiRect.MinMax(min, max);
    }

    private static EColor Multiply(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static RColor ToRaylib(EColor c, float alpha) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));
}
