/*
 * Paints the flat markings on the city's roads into a canvas. Draw first walks each road, where
 * DrawRoad sorts the crossings on it and marks the stretch between each neighbouring pair, then
 * adds zebra stripes around the main crossings. Positions are worked out as distances along and
 * across a road, and Line alone turns them into ground rectangles, so the rest need not care which
 * way the road runs. The setbacks in Clearance, StopLine and DrawZebras depend on one another and
 * must change together.
 */
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>Road markings: a double centre line, dashed lane lines, stop lines, and zebra crossings at the main crossings.</summary>
/// <remarks>The asphalt itself is the ground; markings lie a few centimetres above it.</remarks>
internal static class RoadGeometry
{
    /// <summary>
    /// One height serves all the markings, so two that overlapped would lie in the same plane and
    /// could flicker.
    /// </summary>
    private const float MarkY = 0.03f;
    private const float LineWidth = 0.15f;
    private const float DashLength = 3f;
    private const float DashPeriod = 10f;
    private const float ZebraStart = 1f;
    private const float ZebraLength = 3f;

    public static void Draw(CityCanvas canvas)
    {
        foreach (var road in CityLayout.Roads)
        {
            DrawRoad(canvas, road);
        }
        foreach (var crossing in CityLayout.MainCrossings)
        {
            DrawZebras(canvas, crossing);
        }
    }

    private static void DrawRoad(CityCanvas canvas, Road road)
    {
        var stops = new List<Crossing>();
        foreach (var c in CityLayout.Crossings)
        {
            // Matches by identity, because Road is a record and == would compare values. Crossings
            // must therefore hold the same Road objects as CityLayout.Roads.
            if (ReferenceEquals(c.NorthSouth, road) || ReferenceEquals(c.EastWest, road))
            {
                stops.Add(c);
            }
        }
        // Neighbours in the list must be neighbours on the road, as each pair below bounds one
        // stretch. A road with fewer than two crossings gets no lines.
        stops.Sort((a, b) => road.AlongOf(a.Position).CompareTo(road.AlongOf(b.Position)));
        var half = road.HalfWidth;
        for (var k = 0; k + 1 < stops.Count; k++)
        {
            var from = road.AlongOf(stops[k].Position) + half;
            var to = road.AlongOf(stops[k + 1].Position) - half;
            // Crossings that nearly touch leave no room, so this stretch gets neither lines nor
            // stop lines.
            if (to - from < 1f)
            {
                continue;
            }

            // Lines start behind the stop line, clear of any zebra.
            var lineFrom = from + Clearance(stops[k]);
            var lineTo = to - Clearance(stops[k + 1]);
            foreach (var (a, b) in SkipRailway(road, lineFrom, lineTo))
            {
                Line(canvas, road, a, b, -0.3f, -0.3f + LineWidth * 0.8f, CityPalette.CentreYellow);
                Line(canvas, road, a, b, 0.3f - LineWidth * 0.8f, 0.3f, CityPalette.CentreYellow);
                // Dashes of 3 with gaps of 7, dropped when they would pass the end: from 0 to 20
                // they cover 2–5 and 12–15, and the one at 22 is left out.
                for (var s = a + 2f; s + DashLength <= b; s += DashPeriod)
                {
                    Line(canvas, road, s, s + DashLength, CityLayout.LaneWidth - LineWidth * 0.5f, CityLayout.LaneWidth + LineWidth * 0.5f, CityPalette.LaneWhite);
                    Line(canvas, road, s, s + DashLength, -CityLayout.LaneWidth - LineWidth * 0.5f, -CityLayout.LaneWidth + LineWidth * 0.5f, CityPalette.LaneWhite);
                }
            }

            // Traffic on the positive side heads towards lower coordinates on east–west roads and higher on north–south ones.
            var positiveHeadsUp = road.Axis == RoadAxis.NorthSouth;
            StopLine(canvas, road, stops[k + 1], to, towardsHigher: true, positiveSide: positiveHeadsUp);
            StopLine(canvas, road, stops[k], from, towardsHigher: false, positiveSide: !positiveHeadsUp);
        }
    }

    /// <summary>
    /// Equals the far edge of the stop line: 5 + 0.5 at a main crossing, 0.5 + 0.5 elsewhere, so
    /// lines meet it without overlap.
    /// </summary>
    private static float Clearance(Crossing crossing) =>
        Array.IndexOf(CityLayout.MainCrossings, crossing) >= 0 ? ZebraStart + ZebraLength + 1.5f : 1f;

    /// <summary>A stop line across the approach lanes at the end of a segment.</summary>
    private static void StopLine(CityCanvas canvas, Road road, Crossing crossing, float end, bool towardsHigher, bool positiveSide)
    {
        // With fewer than three arms, such as at a bend, no stop line is drawn.
        if (crossing.ArmCount < 3)
        {
            return;
        }
        var main = Array.IndexOf(CityLayout.MainCrossings, crossing) >= 0;
        var back = main ? ZebraStart + ZebraLength + 1f : 0.5f;
        // s is the lower edge of a band 0.5 deep, so the approach from below subtracts that depth
        // as well.
        var s = towardsHigher ? end - back - 0.5f : end + back;
        var (a0, a1) = positiveSide ? (0.3f, road.HalfWidth - 0.2f) : (-road.HalfWidth + 0.2f, -0.3f);
        Line(canvas, road, s, s + 0.5f, a0, a1, CityPalette.LaneWhite);
    }

    private static void DrawZebras(CityCanvas canvas, Crossing crossing)
    {
        var half = CityLayout.RoadWidth * 0.5f;
        foreach (var (road, sign, arm) in new[]
        {
            (crossing.NorthSouth, 1f, CrossingArms.North), (crossing.NorthSouth, -1f, CrossingArms.South),
            (crossing.EastWest, 1f, CrossingArms.East), (crossing.EastWest, -1f, CrossingArms.West),
        })
        {
            if ((crossing.Arms & arm) == 0)
            {
                continue;
            }
            var centre = road.AlongOf(crossing.Position);
            var near = centre + sign * (half + ZebraStart);
            var far = centre + sign * (half + ZebraStart + ZebraLength);
            // On the south and west arms the far edge has the lower coordinate, so the two swap to
            // keep the rectangle's minimum first.
            var (a, b) = sign > 0f ? (near, far) : (far, near);
            // Stripes 0.6 wide with gaps of 0.7; the last one ends at least 0.5 inside the road's
            // edge.
            for (var across = -half + 0.8f; across + 0.6f <= half - 0.5f; across += 1.3f)
            {
                Line(canvas, road, a, b, across, across + 0.6f, CityPalette.LaneWhite);
            }
        }
    }

    /// <summary>A marking between two coordinates along the road and two offsets across it.</summary>
    private static void Line(CityCanvas canvas, Road road, float along0, float along1, float across0, float across1, Color color)
    {
        var rect = road.Axis == RoadAxis.NorthSouth
            ? new CityRect(road.Line + across0, along0, road.Line + across1, along1)
            : new CityRect(along0, road.Line + across0, along1, road.Line + across1);
        canvas.Top(rect, MarkY, color);
    }

    /// <summary>Markings stop short of the rails at the level crossings.</summary>
    private static IEnumerable<(float A, float B)> SkipRailway(Road road, float from, float to)
    {
        var rail = CityLayout.Railway;
        // The rails are tested by z alone, so only north–south roads are cut. With rails from 100
        // to 110, a stretch from 50 to 200 becomes 50–99 and 111–200.
        if (road.Axis != RoadAxis.NorthSouth || to <= rail.MinZ || from >= rail.MaxZ)
        {
            yield return (from, to);
            yield break;
        }
        if (rail.MinZ - 1f > from)
        {
            yield return (from, rail.MinZ - 1f);
        }
        if (rail.MaxZ + 1f < to)
        {
            yield return (rail.MaxZ + 1f, to);
        }
    }
}
