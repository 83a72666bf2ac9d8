using System.Numerics;

namespace Kestrune.Content.City;

public enum RoadAxis
{
    /// <summary>Runs along z; its centre line is at a fixed x.</summary>
    NorthSouth,

    /// <summary>Runs along x; its centre line is at a fixed z.</summary>
    EastWest,
}

/// <summary>A straight, axis-aligned road: a centre line at <see cref="Line"/> from <see cref="From"/> to <see cref="To"/>.</summary>
/// <remarks>Two lanes each way, traffic on the right: on a north–south road the east half heads north.</remarks>
public sealed record Road(string Name, RoadAxis Axis, float Line, float From, float To)
{
    public float Width => CityLayout.RoadWidth;

    public float HalfWidth => Width * 0.5f;

    public float Length => To - From;

    public Vector3 Start => PointAt(From);

    public Vector3 End => PointAt(To);

    /// <summary>Unit direction from <see cref="Start"/> to <see cref="End"/> (north or east).</summary>
    public Vector3 Direction => Axis == RoadAxis.NorthSouth ? Vector3.UnitZ : Vector3.UnitX;

    /// <summary>Unit vector across the road towards its east or north side.</summary>
    public Vector3 Across => Axis == RoadAxis.NorthSouth ? Vector3.UnitX : Vector3.UnitZ;

    /// <summary>The paved area, running half a width past each end so corners and crossings are covered.</summary>
    public CityRect Area => Axis == RoadAxis.NorthSouth
        ? new CityRect(Line - HalfWidth, From - HalfWidth, Line + HalfWidth, To + HalfWidth)
        : new CityRect(From - HalfWidth, Line - HalfWidth, To + HalfWidth, Line + HalfWidth);

    /// <summary>The centre-line point at a coordinate along the road (z for north–south, x for east–west).</summary>
    public Vector3 PointAt(float along) =>
        Axis == RoadAxis.NorthSouth ? new Vector3(Line, 0f, along) : new Vector3(along, 0f, Line);

    /// <summary>The coordinate of a point along the road's axis.</summary>
    public float AlongOf(Vector3 p) => Axis == RoadAxis.NorthSouth ? p.Z : p.X;

    /// <summary>Signed offset of a point from the centre line, positive on the east or north side.</summary>
    public float AcrossOf(Vector3 p) => Axis == RoadAxis.NorthSouth ? p.X - Line : p.Z - Line;

    public Vector3 ClosestPoint(Vector3 p) => PointAt(Math.Clamp(AlongOf(p), From, To));

    /// <summary>Ground distance from a point to the centre line segment.</summary>
    public float DistanceTo(Vector3 p)
    {
        var c = ClosestPoint(p);
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z));
    }

    /// <summary>Direction of travel of the lanes on one side: the east half heads north, the north half heads west.</summary>
    public Vector3 TravelOnSide(float side) => Axis == RoadAxis.NorthSouth
        ? (side >= 0f ? Vector3.UnitZ : -Vector3.UnitZ)
        : (side >= 0f ? -Vector3.UnitX : Vector3.UnitX);

    /// <summary>The centre of lane <paramref name="lane"/> (0 next to the centre line, 1 by the kerb) on one side, at a coordinate along the road.</summary>
    public Vector3 LanePoint(float along, float side, int lane) =>
        PointAt(along) + Across * (MathF.Sign(side == 0f ? 1f : side) * CityLayout.LaneCentreOffset(lane));
}
