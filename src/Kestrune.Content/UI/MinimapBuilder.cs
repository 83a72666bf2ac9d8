using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;
using Kestrune.Game.Navigation;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The minimap of the driving screen: a square in the top-left corner, under the frame-rate read-out.</summary>
/// <remarks>
/// The corner is free in every control layout: the pedals, horn and steering sit in the bottom corners, the view
/// and pause buttons in the top right, the key hint at the top centre.
/// </remarks>
internal static class MinimapBuilder
{
    /// <summary>The side of the map's view, in reference units.</summary>
    public const float Side = 200f;

    /// <summary>The ground the view spans from edge to edge: about three blocks.</summary>
    public const float MetresAcross = 360f;

    public const float Border = 4f;

    /// <summary>The frame's top-left corner from the screen's: clear of the frame-rate read-out above.</summary>
    public static readonly Vector2 Offset = new(24f, -44f);

    private const float TargetSize = 20f;

    /// <summary>Big enough that its tip reads from its wings at a glance.</summary>
    private const float ArrowSize = 34f;

    /// <summary>Enough stretches for a route across the whole city, corner by corner.</summary>
    public const int RouteSegments = 40;

    private const float RouteWidth = 6f;

    private static readonly Color FrameColour = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly Color TargetColour = Palette.Guidance;
    private static readonly Color RouteColour = Palette.Guidance.WithAlpha(0.9f);
    private static readonly Color ArrowColour = Palette.Accent;
    private static readonly Color ArrowEdge = new(0.08f, 0.06f, 0.04f);

    // The city does not change while the game runs, so its picture is painted once for every loop.
    private static readonly Lazy<Picture> CityPicture = new(CityMapPainter.Paint);
    private static readonly Lazy<Picture> ArrowPicture = new(() => PaintArrow(48));

    public static Minimap Build(RectTransform screen, RouteGuide guide)
    {
        var holder = Ui.Fill(screen, "Minimap");
        var minimap = holder.gameObject.AddComponent<Minimap>();
        var scale = Side / MetresAcross;
        var frame = Ui.Corner(holder, "MapFrame", new Vector2(0f, 1f), Offset, Side + 2f * Border, Side + 2f * Border);
        Ui.Box(frame, FrameColour);
        var view = Ui.Fill(frame, "View", Border);
        // Past the picture's edge lies open sea.
        Ui.Box(view, CityMapPainter.Water);
        view.gameObject.AddComponent<RectMask2D>();

        var area = CityMapPainter.Area;
        var city = Ui.Centered(view, "City", 0f, 0f, area.Width * scale, area.Depth * scale);
        Ui.Box(city, Color.White, CityPicture.Value.ToSprite());

        var segments = new RectTransform[RouteSegments];
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = Ui.Centered(view, "Route" + i, 0f, 0f, RouteWidth, RouteWidth);
            Ui.Box(segments[i], RouteColour);
            segments[i].gameObject.SetActive(false);
        }

        var target = Ui.Centered(view, "Target", 0f, 0f, TargetSize, TargetSize);
        Ui.Icon(target, SpriteShape.Circle, Color.White);
        Ui.Icon(Ui.Fill(target, "Dot", 3f), SpriteShape.Circle, TargetColour);

        var label = Ui.Centered(view, "TargetDistance", 0f, 0f, 76f, 24f);
        Ui.Box(label, FrameColour, Palette.Pill);
        var distance = Ui.Label(Ui.Fill(label, "Text", 2f), "", Palette.Small, Palette.Text, TextAnchor.MiddleCenter);
        label.gameObject.SetActive(false);

        var arrow = Ui.Centered(view, "Vehicle", 0f, 0f, ArrowSize, ArrowSize);
        Ui.Box(arrow, Color.White, ArrowPicture.Value.ToSprite());

        minimap.frame = frame.gameObject;
        minimap.background = city;
        minimap.vehicleArrow = arrow;
        minimap.targetMarker = target;
        minimap.routeSegments = segments;
        minimap.routeWidth = RouteWidth;
        minimap.edgeLabel = label;
        minimap.edgeText = distance;
        minimap.guide = guide;
        minimap.worldCentre = new Vector2(area.CenterX, area.CenterZ);
        minimap.unitsPerMetre = scale;
        minimap.edgeLimit = Side * 0.5f - TargetSize * 0.5f;
        frame.gameObject.SetActive(false);
        return minimap;
    }

    /// <summary>An arrowhead pointing up, dark-edged so it reads on the light roads; its edges smoothed by sampling.</summary>
    private static Picture PaintArrow(int size)
    {
        ReadOnlySpan<Vector2> outer = [new(0.5f, 0.04f), new(0.9f, 0.94f), new(0.5f, 0.74f), new(0.1f, 0.94f)];
        Span<Vector2> inner = stackalloc Vector2[outer.Length];
        var centre = new Vector2(0.5f, 0.64f);
        for (var i = 0; i < outer.Length; i++)
        {
            inner[i] = centre + (outer[i] - centre) * 0.66f;
        }
        const int Samples = 4;
        var picture = new Picture(size, size, "VehicleArrow");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = 0;
                var fill = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        if (Inside(inner, p))
                        {
                            fill++;
                        }
                        else if (Inside(outer, p))
                        {
                            edge++;
                        }
                    }
                }
                var covered = edge + fill;
                if (covered > 0)
                {
                    var colour = Color.Lerp(ArrowEdge, ArrowColour, fill / (float)covered);
                    picture.SetPixel(x, y, colour.WithAlpha(covered / (float)(Samples * Samples)));
                }
            }
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>Even-odd test, so the arrow's notch counts as outside.</summary>
    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
