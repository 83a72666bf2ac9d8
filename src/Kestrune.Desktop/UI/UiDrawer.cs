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
/// rotation, so shapes, textures and text all turn about the pivot. On the software renderer every triangle costs
/// the drawing thread about as much as a glyph's worth of work, so upright shapes and texts that stay the same for a
/// few frames are drawn once into an atlas and then shown as one quad each; plain rectangles and pictures are single
/// quads cut to their clip on the CPU. Everything else is drawn as it is, every frame. Runs between BeginDrawing and
/// EndDrawing; allocates nothing once its buffers have grown.
/// </remarks>
internal sealed class UiDrawer : IDisposable
{
    // Larger pieces are drawn each frame: the atlas is for the many small ones.
    private const int MaxPieceSide = 768;

    // When the atlas fills twice within this many frames, nothing new is kept for a while: a screen holding more
    // than the atlas would otherwise empty it every frame.
    private const int RefillFrames = 120;
    private const int RestFrames = 600;

    private const byte AsItIs = 0;
    private const byte Wanted = 1;
    private const byte Kept = 2;

    private static readonly RColor White = new(255, 255, 255, 255);

    private readonly UiGraph graph = new();
    private readonly TextLayout layout = new();
    private readonly UiAtlas atlas = new();
    private readonly UiPieceCache pieces = new();
    private GlyphAdvances? glyphs;
    private UiFont? glyphFont;
    private bool scissorOn;
    private UiRect scissor;
    private UiPieceKey[] keys = new UiPieceKey[64];
    private UiPiece[] found = new UiPiece[64];
    private byte[] states = new byte[64];
    private int frame;
    private int emptiedAt = int.MinValue / 2;
    private int restUntil;
    private bool refillAll;

    private int failures;

    /// <summary>Pieces kept in the atlas, for tests and the log.</summary>
    internal int KeptPieces => pieces.Count;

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

    public void Dispose() => atlas.Dispose();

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
            EmptyAtlas();
        }
        frame++;
        pieces.NextFrame();
        // Mirrored frames and either winding must all show: no face culling for the UI.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var shapes = Raylib.GetShapesTexture();
        var shapesSource = Raylib.GetShapesTextureRectangle();
        try
        {
            FindPieces(font);
            // Raylib's own shapes sample the atlas's white patch, so they join the atlas's draw instead of starting one.
            if (atlas.IsLoaded)
            {
                Raylib.SetShapesTexture(atlas.Texture, UiAtlas.WhiteSource);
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

    /// <summary>Looks up the pieces this frame can show from the atlas, and draws into it those wanted long enough.</summary>
    private void FindPieces(UiFont font)
    {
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
            Fill(font);
        }
    }

    private void Fill(UiFont font)
    {
        var full = false;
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
                if (!TryRegion(graph[i], font, out var ox, out var oy, out var w, out var h))
                {
                    continue;
                }
                if (!atlas.TryReserve(w, h, out var ax, out var ay))
                {
                    full = true;
                    break;
                }
                DrawIntoAtlas(graph[i], font, ax - ox, ay - oy, ax, ay, w, h);
                found[i] = new UiPiece(ax, ay, w, h, ox, oy);
                pieces.Keep(keys[i], found[i]);
                states[i] = Kept;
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

    private void EmptyAtlas()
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
    private bool TryKey(in UiDrawItem item, out UiPieceKey key)
    {
        key = default;
        if (!Resolve(item, out var box, out var colour, out var sy) || !IsUpright(item.toScreen)
            || box.Width > UiAtlas.Size || box.Height > UiAtlas.Size)
        {
            return false;
        }
        var m = item.toScreen;
        var fraction = new Vector2(m.M31 - MathF.Floor(m.M31), m.M32 - MathF.Floor(m.M32));
        var box4 = new Vector4(box.X, box.Y, box.Width, box.Height);
        if (item.graphic is UiText text)
        {
            if (string.IsNullOrEmpty(text.text) || IsEdited(text))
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
            onePiece ? 0u : Pack(colour));
        return true;
    }

    /// <summary>The whole pixels a piece covers, from the whole pixel its frame starts in.</summary>
    private bool TryRegion(in UiDrawItem item, UiFont font, out int ox, out int oy, out int w, out int h)
    {
        ox = oy = w = h = 0;
        if (!Resolve(item, out var box, out _, out var sy))
        {
            return false;
        }
        var m = item.toScreen;
        float x0, y0, x1, y1;
        if (item.graphic is UiText text)
        {
            LayOut(text, box, sy);
            if (layout.Overflows)
            {
                // Cut to its rectangle, as it would be drawn.
                var bounds = PixelBox.Of(UiGraph.ScreenBounds(item.rect, m));
                (x0, y0, x1, y1) = (bounds.X0, bounds.Y0, bounds.X1, bounds.Y1);
            }
            else
            {
                // Only the lines, as they are placed in the box; glyphs reach a little outside the lines they sit on.
                var (hAlign, vAlign) = Split(text.alignment);
                var left = float.MaxValue;
                var right = float.MinValue;
                for (var line = 0; line < layout.LineCount; line++)
                {
                    var x = box.X + (box.Width - layout.LineWidth(line)) * hAlign;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x + layout.LineWidth(line));
                }
                var top = box.Y + (box.Height - layout.Height) * vAlign;
                var lines = new Rectangle(left, top, Math.Max(0f, right - left), layout.Height);
                (x0, y0, x1, y1) = Grow(m, lines, MathF.Ceiling(layout.Size * 0.5f) + 4f);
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
    private void DrawIntoAtlas(in UiDrawItem item, UiFont font, int dx, int dy, int ax, int ay, int w, int h)
    {
        Resolve(item, out var box, out var colour, out var sy);
        var m = item.toScreen;
        Raylib.BeginScissorMode(ax, ay, w, h);
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31 - MathF.Floor(m.M31) + dx, m.M32 - MathF.Floor(m.M32) + dy, 0f);
        if (item.graphic is UiText text)
        {
            // Laid out already, when its region was found.
            DrawLines(text.text, box, text.alignment, White, font, caret: false);
        }
        else
        {
            var image = (UiImage)item.graphic;
            // One-piece shapes go in white and take their colour when shown; the rest are drawn in theirs, opaque.
            DrawImage(image, box, ShapePainter.IsOnePiece(image.sprite!.shape) ? White : colour);
        }
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
    }

    private void DrawItem(int index, UiFont font)
    {
        ref readonly var item = ref graph[index];
        if (!Resolve(item, out var box, out var colour, out var sy))
        {
            return;
        }
        var clip = item.clipped ? PixelBox.Of(item.clip) : (PixelBox?)null;
        if (states[index] == Kept)
        {
            var piece = found[index];
            var x0 = MathF.Floor(item.toScreen.M31) + piece.OffsetX;
            var y0 = MathF.Floor(item.toScreen.M32) + piece.OffsetY;
            var (u0, v0) = UiAtlas.Texel(piece.AtlasX, piece.AtlasY);
            var (u1, v1) = UiAtlas.Texel(piece.AtlasX + piece.Width, piece.AtlasY + piece.Height);
            LeaveScissorFor(item);
            UiQuads.Draw(atlas.Texture.Id, x0, y0, x1: x0 + piece.Width, y1: y0 + piece.Height, u0, v0, u1, v1,
                keys[index].Colour == 0 ? colour : White, clip);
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
        Begin(item.toScreen);
        DrawImage(image, box, colour);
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
            if (!QuarterTurns(m, out var turns))
            {
                return false;
            }
            if (fill < 1f)
            {
                box = FillPart(box, fill, image.fillMethod, image.fillOrigin);
            }
            var (x0, y0, x1, y1) = Turned(m, box, turns);
            LeaveScissorFor(item);
            var atlasId = atlas.IsLoaded ? atlas.Texture.Id : (uint)Rlgl.GetTextureIdDefault();
            UiQuads.Solid(atlasId, x0, y0, x1, y1, colour, clip);
            return true;
        }
        if (sprite!.shape != SpriteShape.Texture || !IsUpright(m) || !TryPicture(image, sprite, box, out var texture, out var source, out var dest))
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

    /// <summary>The item's box in its frame (pixels from the pivot, y down), its colour and its scale; false when nothing shows.</summary>
    private static bool Resolve(in UiDrawItem item, out Rectangle box, out RColor colour, out float sy)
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

    private static float Degrees(in Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;

    /// <summary>Whether the frame is drawn without turning, as <see cref="Begin"/> leaves it.</summary>
    private static bool IsUpright(in Matrix3x2 m) => MathF.Abs(Degrees(m)) <= 1e-4f;

    private static bool QuarterTurns(in Matrix3x2 m, out int turns)
    {
        var degrees = Degrees(m);
        var q = MathF.Round(degrees / 90f);
        turns = ((int)q % 4 + 4) % 4;
        return MathF.Abs(degrees - q * 90f) <= 1e-4f;
    }

    /// <summary>The screen rectangle a box covers once turned by whole quarter turns about the frame's origin.</summary>
    private static (float X0, float Y0, float X1, float Y1) Turned(in Matrix3x2 m, Rectangle b, int turns)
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

    private static void Begin(in Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0f);
        var degrees = Degrees(m);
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

    private static void DrawTexture(UiImage image, Sprite sprite, Rectangle box, RColor colour)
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
    private static bool TryPicture(UiImage image, Sprite sprite, Rectangle box, out Texture2D texture, out Rectangle source, out Rectangle dest,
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
        LayOut(text, box, unitToPixels);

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
        Begin(item.toScreen);
        DrawLines(content, box, text.alignment, colour, font, caret);
        Rlgl.PopMatrix();
    }

    private void LayOut(UiText text, Rectangle box, float unitToPixels) =>
        layout.Layout(text.text ?? "", glyphs!, text.fontSize * unitToPixels, box.Width, box.Height,
            text.horizontalOverflow == HorizontalWrapMode.Wrap, text.resizeTextForBestFit, text.resizeTextMinSize * unitToPixels, text.lineSpacing);

    /// <summary>The laid-out lines in the current frame, and the caret after the last one.</summary>
    private void DrawLines(string content, Rectangle box, TextAnchor alignment, RColor colour, UiFont font, bool caret)
    {
        var (hAlign, vAlign) = Split(alignment);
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
    }

    /// <summary>Whether the text is an input field's own, which shows a caret and changes as it is typed.</summary>
    private static bool IsEdited(UiText text) =>
        text.GetComponentInParent<InputField>() is { } field && ReferenceEquals(field.textComponent, text);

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

    private static EColor Multiply(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static uint Pack(RColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private static RColor ToRaylib(EColor c, float alpha) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));
}
