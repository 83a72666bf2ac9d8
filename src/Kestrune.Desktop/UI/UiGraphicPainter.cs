using System.Numerics;
using Kestrune.Desktop.Text;
using Kestrune.Engine.UI;
using Raylib_cs;
using EColor = Kestrune.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using UiImage = Kestrune.Engine.UI.Image;
using UiText = Kestrune.Engine.UI.Text;

namespace Kestrune.Desktop.UI;

/// <summary>
/// Draws one graphic in the current drawing frame (pixels from its pivot, y down): its box and colour, its shape,
/// picture or lines of text; the text's layout is kept for the caller between laying out and drawing.
/// </summary>
internal sealed class UiGraphicPainter
{
    public static readonly RColor White = new(255, 255, 255, 255);

    private GlyphAdvances? glyphs;

    public TextLayout Layout { get; } = new();

    public void SetFont(UiFont font) => glyphs = new GlyphAdvances(font);

    /// <summary>The item's box in its frame (pixels from the pivot, y down), its colour and its scale; false when nothing shows.</summary>
    internal static bool Resolve(in UiDrawItem item, out Rectangle box, out RColor colour, out float sy)
    {
        box = default;
        colour = default;
        var m = item.toScreen;
        var sx = new Vector2(m.M11, m.M12).Length();
        sy = new Vector2(m.M21, m.M22).Length();
        if (sx < 1e-5f || sy < 1e-5f || item.rect.width <= 0f || item.rect.height <= 0f)
        {
            return false;
        }
        var graphic = item.graphic;
        var c = graphic.drawColor;
        if (graphic is UiImage { sprite: { } tinted })
        {
            c = Multiply(c, tinted.tint);
        }
        var alpha = c.a * item.alpha;
        if (alpha <= 0.002f)
        {
            return false;
        }
        colour = ToRaylib(c, alpha);
        var r = item.rect;
        box = new Rectangle(r.xMin * sx, -r.yMax * sy, r.width * sx, r.height * sy);
        return true;
    }

    internal static float Degrees(in Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;

    /// <summary>Whether the frame is drawn without turning, as <see cref="Begin"/> leaves it.</summary>
    internal static bool IsUpright(in Matrix3x2 m) => MathF.Abs(Degrees(m)) <= 1e-4f;

    internal static bool QuarterTurns(in Matrix3x2 m, out int turns)
    {
        var degrees = Degrees(m);
        var q = MathF.Round(degrees / 90f);
        turns = ((int)q % 4 + 4) % 4;
        return MathF.Abs(degrees - q * 90f) <= 1e-4f;
    }

    /// <summary>The screen rectangle a box covers once turned by whole quarter turns about the frame's origin.</summary>
    internal static (float X0, float Y0, float X1, float Y1) Turned(in Matrix3x2 m, Rectangle b, int turns)
    {
        var (x0, y0, x1, y1) = turns switch
        {
            1 => (-(b.Y + b.Height), b.X, -b.Y, b.X + b.Width),
            2 => (-(b.X + b.Width), -(b.Y + b.Height), -b.X, -b.Y),
            3 => (b.Y, -(b.X + b.Width), b.Y + b.Height, -b.X),
            _ => (b.X, b.Y, b.X + b.Width, b.Y + b.Height),
        };
        return (m.M31 + x0, m.M32 + y0, m.M31 + x1, m.M32 + y1);
    }

    internal static void Begin(in Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0f);
        var degrees = Degrees(m);
        if (MathF.Abs(degrees) > 1e-4f)
        {
            Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        }
    }

    internal static void DrawImage(UiImage image, Rectangle box, RColor colour)
    {
        var fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }
        var sprite = image.sprite;
        if (sprite is { shape: SpriteShape.Texture })
        {
            // A picture takes its part of the full box itself.
            DrawTexture(image, sprite, box, colour);
            return;
        }
        if (fill < 1f)
        {
            box = FillPart(box, fill, image.fillMethod, image.fillOrigin);
        }
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(box, colour);
            return;
        }
        ShapePainter.Draw(sprite.shape, box, colour, sprite);
    }

    internal static Rectangle FillPart(Rectangle box, float fill, FillMethod method, int origin)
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

    internal static void DrawTexture(UiImage image, Sprite sprite, Rectangle box, RColor colour)
    {
        if (TryPicture(image, sprite, box, out var texture, out var source, out var dest, allowFlip: true))
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, colour);
        }
    }

    /// <summary>
    /// The texture a picture sprite shows, the part of it and where in the frame; false when there is none. The box is
    /// the full one: a horizontal fill takes its part of the texture as well as of the box (a vertical one shows it all).
    /// </summary>
    internal static bool TryPicture(UiImage image, Sprite sprite, Rectangle box, out Texture2D texture, out Rectangle source, out Rectangle dest,
        bool allowFlip = false)
    {
        source = dest = default;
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
                texture = default;
                return false;
        }
        var fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
        if (texture.Id == 0 || texture.Width <= 0 || texture.Height <= 0 || fill <= 0f || (flip && !allowFlip))
        {
            return false;
        }
        if (image.preserveAspect)
        {
            var scale = Math.Min(box.Width / texture.Width, box.Height / texture.Height);
            var w = texture.Width * scale;
            var h = texture.Height * scale;
            box = new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
        }
        source = new Rectangle(0f, 0f, texture.Width, texture.Height);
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
        dest = box;
        return true;
    }

    public void LayOut(UiText text, Rectangle box, float unitToPixels) =>
        Layout.Layout(text.text ?? "", glyphs!, text.fontSize * unitToPixels, box.Width, box.Height,
            text.horizontalOverflow == HorizontalWrapMode.Wrap, text.resizeTextForBestFit, text.resizeTextMinSize * unitToPixels, text.lineSpacing);

    /// <summary>The laid-out lines in the current frame, and the caret after the last one.</summary>
    public void DrawLines(string content, Rectangle box, TextAnchor alignment, RColor colour, UiFont font, bool caret)
    {
        var (hAlign, vAlign) = Split(alignment);
        var y = box.Y + (box.Height - Layout.Height) * vAlign;
        var lastX = box.X;
        for (var line = 0; line < Layout.LineCount; line++)
        {
            var x = box.X + (box.Width - Layout.LineWidth(line)) * hAlign;
            var span = content.AsSpan(Layout.LineStart(line), Layout.LineLength(line));
            if (!span.IsEmpty)
            {
                font.Draw(span, new Vector2(x, y), Layout.Size, colour);
            }
            lastX = x + Layout.LineWidth(line);
            if (line < Layout.LineCount - 1)
            {
                y += Layout.LineHeight;
            }
        }
        if (caret)
        {
            var size = Layout.Size;
            Raylib.DrawRectangleRec(new Rectangle(lastX + size * 0.06f, y + size * 0.08f, Math.Max(1f, size * 0.07f), size * 0.86f), colour);
        }
    }

    /// <summary>Whether the text is an input field's own, which shows a caret and changes as it is typed.</summary>
    internal static bool IsEdited(UiText text) =>
        text.GetComponentInParent<InputField>() is { } field && ReferenceEquals(field.textComponent, text);

    /// <summary>Horizontal and vertical placement as fractions of the free space.</summary>
    internal static (float H, float V) Split(TextAnchor anchor) => anchor switch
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

    internal static EColor Multiply(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    internal static uint Pack(RColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    internal static RColor ToRaylib(EColor c, float alpha) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));
}
