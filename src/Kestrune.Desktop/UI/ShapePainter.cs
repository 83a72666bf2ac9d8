/*
 * Paints each SpriteShape with immediate raylib and rlgl calls. Draw picks the case and either
 * calls one primitive (Rounded, Outline, Ellipse, Ring, Triangle, Polyline) or an icon method that
 * layers several of them. Layouts are fractions of the box, turned into pixels by At, Part, Inset
 * and Sq, while sizes that must not stretch in an oblong box scale with Side. Nothing is kept
 * between calls, and later calls paint over earlier ones, so the order inside an icon method is
 * part of the picture. IsOnePiece and Overhang describe what Draw does and have to change along
 * with it.
 */
using System.Numerics;
using Kestrune.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrune.Desktop.UI;

/// <summary>
/// Draws the procedural sprites into a box in the current drawing frame (pixels, y down). Icons are drawn in
/// one colour with darker or lighter shades of it for detail, so the image colour alone styles them.
/// </summary>
internal static class ShapePainter
{
    /// <summary>
    /// Steps per corner for filled rounded boxes; Outline passes its own count of 12.
    /// </summary>
    private const int RoundSegments = 8;

    /// <summary>
    /// A shape without a case draws nothing.
    /// </summary>
    public static void Draw(SpriteShape shape, Rectangle box, RColor color, Sprite? sprite)
    {
        // Both values are fractions of the box's shorter side. Overhang repeats the 0.12 default
        // and the 2 pixel minimum used below, so they must stay equal or its result no longer
        // matches the outline drawn.
        var cornerRadius = sprite?.cornerRadius ?? 0.2f;
        var thickness = sprite?.thickness ?? 0.12f;
        switch (shape)
        {
            case SpriteShape.Rectangle:
            case SpriteShape.Texture:
                Raylib.DrawRectangleRec(box, color);
                break;
            case SpriteShape.RoundedRectangle:
                Rounded(box, cornerRadius, color);
                break;
            case SpriteShape.RoundedOutline:
                // The minimum keeps small outlines visible: a 10 pixel box at 0.12 would get 1.2
                // pixels and gets 2.
                Outline(box, cornerRadius, Math.Max(2f, Side(box) * thickness), color);
                break;
            case SpriteShape.Circle:
                // Follows both sides of the box, so an oblong box gives an ellipse; Ring below
                // stays round on the shorter side.
                Ellipse(Center(box), box.Width * 0.5f, box.Height * 0.5f, 0f, 360f, color);
                break;
            case SpriteShape.Ring:
                // At the upper bound of 0.5 the width equals the radius and the hole closes.
                Ring(Center(box), Side(box) * 0.5f, Side(box) * Math.Clamp(thickness, 0.01f, 0.5f), color);
                break;
            case SpriteShape.SteeringWheel:
                SteeringWheel(box, color);
                break;
            case SpriteShape.ArrowLeft:
                Arrow(box, new Vector2(-1f, 0f), color);
                break;
            case SpriteShape.ArrowRight:
                Arrow(box, new Vector2(1f, 0f), color);
                break;
            case SpriteShape.ArrowUp:
                Arrow(box, new Vector2(0f, -1f), color);
                break;
            case SpriteShape.ArrowDown:
                Arrow(box, new Vector2(0f, 1f), color);
                break;
            case SpriteShape.ChevronUp:
                Polyline(box, color, 0.16f, new Vector2(0.2f, 0.66f), new Vector2(0.5f, 0.36f), new Vector2(0.8f, 0.66f));
                break;
            case SpriteShape.ChevronDown:
                Polyline(box, color, 0.16f, new Vector2(0.2f, 0.36f), new Vector2(0.5f, 0.66f), new Vector2(0.8f, 0.36f));
                break;
            case SpriteShape.GasPedal:
                // The margins leave a tall plate, 0.72 of the width by 0.94 of the height; the
                // brake's leave a wide one, 0.92 by 0.6.
                Pedal(Inset(box, 0.14f, 0.03f, 0.14f, 0.03f), color, ribs: 5);
                break;
            case SpriteShape.BrakePedal:
                Pedal(Inset(box, 0.04f, 0.2f, 0.04f, 0.2f), color, ribs: 3);
                break;
            case SpriteShape.Pause:
                // The bars cover 0.24 to 0.41 and 0.59 to 0.76, mirrored about the middle.
                Rounded(Part(box, 0.24f, 0.18f, 0.17f, 0.64f), 0.3f, color);
                Rounded(Part(box, 0.59f, 0.18f, 0.17f, 0.64f), 0.3f, color);
                break;
            case SpriteShape.Play:
                Triangle(At(box, 0.3f, 0.18f), At(box, 0.3f, 0.82f), At(box, 0.82f, 0.5f), color);
                break;
            case SpriteShape.Horn:
                Horn(box, color);
                break;
            case SpriteShape.Camera:
                CameraIcon(box, color);
                break;
            case SpriteShape.Plus:
                // The two bars cross in the centre, where a translucent colour is laid on twice;
                // that is why IsOnePiece leaves Plus out but keeps Minus.
                Rounded(Part(box, 0.16f, 0.42f, 0.68f, 0.16f), 0.5f, color);
                Rounded(Part(box, 0.42f, 0.16f, 0.16f, 0.68f), 0.5f, color);
                break;
            case SpriteShape.Minus:
                Rounded(Part(box, 0.16f, 0.42f, 0.68f, 0.16f), 0.5f, color);
                break;
            case SpriteShape.Check:
                Polyline(box, color, 0.15f, new Vector2(0.18f, 0.52f), new Vector2(0.42f, 0.76f), new Vector2(0.84f, 0.28f));
                break;
            case SpriteShape.Cross:
                // Two separate strokes, because one Polyline would also join the end of the first
                // to the start of the second.
                Polyline(box, color, 0.15f, new Vector2(0.24f, 0.24f), new Vector2(0.76f, 0.76f));
                Polyline(box, color, 0.15f, new Vector2(0.76f, 0.24f), new Vector2(0.24f, 0.76f));
                break;
            case SpriteShape.Person:
                Person(box, color);
                break;
            case SpriteShape.Lock:
                LockIcon(box, color);
                break;
            case SpriteShape.Star:
                Star(box, color);
                break;
        }
    }

    /// <summary>
    /// Whether a shape is one colour in pieces that never overlap, so drawn once in white and tinted it looks the same
    /// at any opacity; the others (details in shades, joints over lines) only while opaque.
    /// </summary>
    public static bool IsOnePiece(SpriteShape shape) => shape is SpriteShape.Rectangle or SpriteShape.RoundedRectangle
        or SpriteShape.RoundedOutline or SpriteShape.Circle or SpriteShape.Ring or SpriteShape.Pause or SpriteShape.Play
        or SpriteShape.Minus or SpriteShape.Star;

    /// <summary>How far a shape may reach outside its box, in pixels: an outline is drawn outside the edge.</summary>
    public static float Overhang(SpriteShape shape, Rectangle box, Sprite? sprite) =>
        shape == SpriteShape.RoundedOutline ? Math.Max(2f, Side(box) * (sprite?.thickness ?? 0.12f)) : 0f;

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a detail is as translucent as the colour it
    /// comes from. The clamp matters for factors above 1, which could pass 255.
    /// </summary>
    public static RColor Shade(RColor c, float factor) =>
        new((byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);

    /// <summary>Towards white by <paramref name="amount"/>.</summary>
    public static RColor Lighten(RColor c, float amount) =>
        new((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    /// <summary>A detail colour that reads against <paramref name="c"/>: darker on light colours, lighter on dark ones.</summary>
    public static RColor Contrast(RColor c, float amount)
    {
        // Weighted brightness from 0 to 255, with green counting most. With an amount of 0.55,
        // white is above the threshold and darkens to 114, while black is below it and lightens to
        // 140.
        var luminance = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return luminance > 110f ? Shade(c, 1f - amount) : Lighten(c, amount);
    }

    public static void Outline(Rectangle box, float cornerRadius, float width, RColor color)
    {
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }
        // The same conversion as in Rounded, so an outline and a fill with equal cornerRadius have
        // matching corners.
        var roundness = Math.Clamp(cornerRadius * 2f, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, width, color);
    }

    public static void Rounded(Rectangle box, float cornerRadius, RColor color)
    {
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }
        // Raylib's roundness is the radius over half the shorter side.
        var roundness = Math.Clamp(cornerRadius * 2f, 0f, 1f);
        // A radius of zero or less ends up here as a plain rectangle. Otherwise a 40 by 20 box
        // with cornerRadius 0.2 gets roundness 0.4, which is 0.4 of 10, or 4 pixels; from 0.5
        // upwards the short ends are fully round.
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(box, color);
            return;
        }
        Raylib.DrawRectangleRounded(box, roundness, RoundSegments, color);
    }

    /// <summary>A filled ellipse (or a sector of it, angles in degrees clockwise from +x on screen).</summary>
    public static void Ellipse(Vector2 center, float rx, float ry, float startDeg, float endDeg, RColor color)
    {
        if (rx <= 0f || ry <= 0f)
        {
            return;
        }
        // Detail follows the larger radius: 50 pixels gives 30 segments, 20 pixels is raised to 16
        // and 200 is held at 72. A sector gets the same count as a full ellipse, so its steps are
        // finer.
        var segments = Math.Clamp((int)(Math.Max(rx, ry) * 0.6f), 16, 72);
        var span = (endDeg - startDeg) * MathF.PI / 180f;
        var start = startDeg * MathF.PI / 180f;
        // Makes room for three vertices per segment before Begin, so the batch does not fill up in
        // the middle of the fan.
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = new Vector2(center.X + MathF.Cos(start) * rx, center.Y + MathF.Sin(start) * ry);
        for (var i = 1; i <= segments; i++)
        {
            // Worked out from the index rather than added up, so rounding errors do not build up
            // and the last step lands on the end angle.
            var a = start + span * i / segments;
            var next = new Vector2(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry);
            // One slice of the fan; reusing next as the following prev makes neighbouring slices
            // share an edge without a gap.
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.Vertex2f(prev.X, prev.Y);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>
    /// The width is measured inwards from the outer radius, and angles run as in Ellipse.
    /// </summary>
    public static void Ring(Vector2 center, float outer, float width, RColor color, float startDeg = 0f, float endDeg = 360f)
    {
        if (outer <= 0f)
        {
            return;
        }
        var segments = Math.Clamp((int)(outer * 0.8f), 24, 96);
        // A width larger than the radius would make the inner radius negative; held at zero, it
        // gives a filled disc.
        Raylib.DrawRing(center, Math.Max(0f, outer - width), outer, startDeg, endDeg, segments, color);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>
    /// Split along the diagonal from a to c, so the corners must be given in order around the edge
    /// of a convex shape.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A thick line through points given as fractions of the box, with round joints and ends.</summary>
    private static void Polyline(Rectangle box, RColor color, float thickness, params ReadOnlySpan<Vector2> points)
    {
        var t = Side(box) * thickness;
        for (var i = 0; i < points.Length; i++)
        {
            var p = At(box, points[i].X, points[i].Y);
            // The dot rounds off the ends and fills the notch where two lines meet. It overlaps
            // the lines, so a translucent colour shows the joints.
            Raylib.DrawCircleV(p, t * 0.5f, color);
            // The first point has no line leading to it; a single point gives just a dot.
            if (i > 0)
            {
                Raylib.DrawLineEx(At(box, points[i - 1].X, points[i - 1].Y), p, t, color);
            }
        }
    }

    /// <summary>
    /// Painted from back to front: spokes, rim, inner edge, top mark, hub, centre. The mark runs
    /// from 258 to 282 degrees, centred on 270, which is straight up with y down.
    /// </summary>
    private static void SteeringWheel(Rectangle box, RColor color)
    {
        var c = Center(box);
        var r = Side(box) * 0.5f;
        var rim = r * 0.19f;
        var dark = Shade(color, 0.62f);
        var spoke = r * 0.2f;
        var down = new Vector2(0f, 1f);
        // The side spokes drop about 11 degrees below the horizontal, and left mirrors right.
        var right = Vector2.Normalize(new Vector2(1f, 0.2f));
        var left = new Vector2(-right.X, right.Y);
        // Spokes run from the hub's edge to the rim's inner edge: a translucent wheel must not show them through.
        var from = r * 0.29f;
        // Half a pixel into the rim, so no gap shows. With r at 100 a spoke runs from 29 to 81.5,
        // between a hub of radius 30 and a rim starting at 81.
        var to = r - rim + 0.5f;
        Raylib.DrawLineEx(c + right * from, c + right * to, spoke, dark);
        Raylib.DrawLineEx(c + left * from, c + left * to, spoke, dark);
        Raylib.DrawLineEx(c + down * from, c + down * to, spoke, dark);
        Ring(c, r, rim, color);
        // A thin inner edge gives the rim some depth.
        Ring(c, r - rim, r * 0.04f, Shade(color, 0.8f));
        // The top mark shows how far the wheel is turned.
        Ring(c, r, rim, Lighten(color, 0.65f), 258f, 282f);
        // Drawn after the spokes to cover their inner ends.
        Ellipse(c, r * 0.3f, r * 0.3f, 0f, 360f, color);
        Ellipse(c, r * 0.19f, r * 0.19f, 0f, 360f, dark);
    }

    /// <summary>A bold arrow: a triangular head and a shaft, pointing along <paramref name="dir"/> (a unit axis).</summary>
    private static void Arrow(Rectangle box, Vector2 dir, RColor color)
    {
        var c = Center(box);
        // Length is taken along the arrow and thickness across it, so the arrow fills an oblong
        // box. Pointing right in a 100 by 50 box, the tip is 44 pixels from the centre, the tail
        // 42, and the head 21 to either side.
        var along = Math.Abs(dir.X) > 0f ? box.Width : box.Height;
        var across = Math.Abs(dir.X) > 0f ? box.Height : box.Width;
        // The direction turned a quarter: (1, 0) gives (0, 1).
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * (along * 0.44f);
        var headBase = c + dir * (along * 0.0f);
        var tail = c - dir * (along * 0.42f);
        var headHalf = across * 0.42f;
        var shaftHalf = across * 0.17f;
        Triangle(tip, headBase + side * headHalf, headBase - side * headHalf, color);
        // The shaft starts a little inside the head so no seam shows.
        var joint = headBase + dir * (along * 0.02f);
        Quad(joint + side * shaftHalf, tail + side * shaftHalf, tail - side * shaftHalf, joint - side * shaftHalf, color);
    }

    private static void Pedal(Rectangle plate, RColor color, int ribs)
    {
        Rounded(plate, 0.22f, color);
        var rib = Shade(color, 0.68f);
        var inner = Inset(plate, 0.16f, 0.12f, 0.16f, 0.12f);
        // Each rib sits in the middle of an equal slot and fills 0.42 of it. With an inner height
        // of 100 and 5 ribs, slots are 20 high, ribs 8.4, and the first starts 5.8 down.
        var pitch = inner.Height / ribs;
        var ribHeight = Math.Max(2f, pitch * 0.42f);
        for (var i = 0; i < ribs; i++)
        {
            var y = inner.Y + pitch * i + (pitch - ribHeight) * 0.5f;
            Rounded(new Rectangle(inner.X, y, inner.Width, ribHeight), 0.5f, rib);
        }
    }

    private static void Horn(Rectangle box, RColor color)
    {
        var s = Side(box);
        // Top-left corner of the largest centred square: a 120 by 80 box gives a side of 80,
        // shifted 20 to the right. Laying the parts out in it keeps their proportions in any box.
        var o = new Vector2(box.X + (box.Width - s) * 0.5f, box.Y + (box.Height - s) * 0.5f);
        // Mouthpiece, tube and a flaring bell pointing right.
        Rounded(new Rectangle(Sq(o, s, 0.08f, 0.42f), new Vector2(0.1f * s, 0.16f * s)), 0.3f, color);
        // Overlaps the mouthpiece, which ends at 0.18, and the bell, which starts at 0.3, so no
        // seams show.
        Raylib.DrawRectangleRec(new Rectangle(Sq(o, s, 0.16f, 0.45f), new Vector2(0.16f * s, 0.1f * s)), color);
        Quad(Sq(o, s, 0.3f, 0.4f), Sq(o, s, 0.3f, 0.6f), Sq(o, s, 0.6f, 0.8f), Sq(o, s, 0.6f, 0.2f), color);
        // A darker lip laid over the bell's wide end at 0.6.
        Raylib.DrawRectangleRec(new Rectangle(Sq(o, s, 0.57f, 0.2f), new Vector2(0.06f * s, 0.6f * s)), Shade(color, 0.8f));
        // Two sound waves.
        var c = Sq(o, s, 0.6f, 0.5f);
        // Arcs of 84 degrees facing right around the bell's mouth; the outer one reaches 0.94 of
        // the square.
        Ring(c, 0.2f * s, 0.06f * s, color, -42f, 42f);
        Ring(c, 0.34f * s, 0.06f * s, color, -42f, 42f);
    }

    private static void CameraIcon(Rectangle box, RColor color)
    {
        var body = Part(box, 0.08f, 0.3f, 0.84f, 0.54f);
        // Reaches down to 0.38, under the body that starts at 0.3, so the two join.
        Rounded(Part(box, 0.32f, 0.18f, 0.34f, 0.2f), 0.3f, color);
        Rounded(body, 0.22f, color);
        var s = Side(box);
        var lens = At(box, 0.5f, 0.57f);
        // Contrast rather than Shade, so the lens still stands out when the icon colour is dark.
        var dark = Contrast(color, 0.55f);
        Ellipse(lens, s * 0.2f, s * 0.2f, 0f, 360f, dark);
        // Painted over the larger disc, leaving a contrasting band 0.08 of the side wide.
        Ellipse(lens, s * 0.12f, s * 0.12f, 0f, 360f, color);
        Rounded(Part(box, 0.74f, 0.36f, 0.1f, 0.07f), 0.5f, dark);
    }

    private static void Person(Rectangle box, RColor color)
    {
        var s = Side(box);
        // The head ends at 0.49 of the height or above, and the shoulders start at 0.53, so a gap
        // always separates them.
        Ellipse(At(box, 0.5f, 0.3f), s * 0.19f, s * 0.19f, 0f, 360f, color);
        // Shoulders: the upper half of an ellipse standing on the bottom edge.
        Ellipse(At(box, 0.5f, 0.95f), box.Width * 0.38f, box.Height * 0.42f, 180f, 360f, color);
    }

    private static void LockIcon(Rectangle box, RColor color)
    {
        var s = Side(box);
        var top = At(box, 0.5f, 0.44f);
        // The upper half of a ring, from left over the top to right.
        Ring(top, s * 0.25f, s * 0.08f, color, 180f, 360f);
        // The legs carry on the ring's two ends, which lie between 0.17 and 0.25 of the side from
        // the middle. They start a pixel higher to hide the seam, and the body drawn next covers
        // their lower ends.
        Raylib.DrawRectangleRec(new Rectangle(top.X - s * 0.25f, top.Y - 1f, s * 0.08f, s * 0.06f), color);
        Raylib.DrawRectangleRec(new Rectangle(top.X + s * 0.17f, top.Y - 1f, s * 0.08f, s * 0.06f), color);
        Rounded(Part(box, 0.18f, 0.44f, 0.64f, 0.46f), 0.18f, color);
        var dark = Contrast(color, 0.55f);
        var hole = At(box, 0.5f, 0.62f);
        Ellipse(hole, s * 0.065f, s * 0.065f, 0f, 360f, dark);
        // The slot starts at the centre of the round hole, so the two merge into one keyhole.
        Raylib.DrawRectangleRec(new Rectangle(hole.X - s * 0.03f, hole.Y, s * 0.06f, s * 0.14f), dark);
    }

    private static void Star(Rectangle box, RColor color)
    {
        // Slightly below the middle, because the top point reaches a full radius up but the lower
        // ones only about 0.81 of it down.
        var c = At(box, 0.5f, 0.54f);
        var outer = Side(box) * 0.5f;
        var inner = outer * 0.42f;
        for (var i = 0; i < 5; i++)
        {
            // Points are 72 degrees apart, the first straight up, with notches 36 degrees to
            // either side.
            var a = (-90f + i * 72f) * MathF.PI / 180f;
            var b1 = a - 36f * MathF.PI / 180f;
            var b2 = a + 36f * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var l = c + new Vector2(MathF.Cos(b1), MathF.Sin(b1)) * inner;
            var r = c + new Vector2(MathF.Cos(b2), MathF.Sin(b2)) * inner;
            Triangle(tip, l, r, color);
            // Fills the wedge between the centre and the point. One point's right notch is the
            // next one's left, so the ten triangles meet at their edges without overlapping, as
            // IsOnePiece requires.
            Triangle(c, l, r, color);
        }
    }

    private static Vector2 Sq(Vector2 origin, float side, float u, float v) => origin + new Vector2(u * side, v * side);

    private static Vector2 Center(Rectangle box) => new(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);

    /// <summary>
    /// The shorter side, the unit for radii and line widths.
    /// </summary>
    private static float Side(Rectangle box) => Math.Min(box.Width, box.Height);

    private static Vector2 At(Rectangle box, float u, float v) => new(box.X + box.Width * u, box.Y + box.Height * v);

    /// <summary>
    /// The last two fractions are a size, not the opposite corner: 0.24 with a width of 0.17 ends
    /// at 0.41.
    /// </summary>
    private static Rectangle Part(Rectangle box, float u, float v, float w, float h) =>
        new(box.X + box.Width * u, box.Y + box.Height * v, box.Width * w, box.Height * h);

    /// <summary>
    /// Takes margins, each a fraction of the box's own width or height; opposite margins must add
    /// up to less than 1 to leave any area.
    /// </summary>
    private static Rectangle Inset(Rectangle box, float left, float top, float right, float bottom) =>
        Part(box, left, top, 1f - left - right, 1f - top - bottom);
}
