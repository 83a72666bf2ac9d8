using System.Numerics;
using Kestrune.Engine.Mathematics;

namespace Kestrune.Content.City;

/// <summary>A place to stop at the kerb: the middle of the kerb-side lane, facing the way that lane runs.</summary>
/// <param name="Position">Where a vehicle stands, on the road surface (y = 0).</param>
/// <param name="Facing">Unit direction of travel of the lane (right-hand traffic).</param>
/// <param name="Pavement">The spot on the pavement beside it, where a figure waits or a sign stands.</param>
public readonly record struct KerbPoint(Vector3 Position, Vector3 Facing, Vector3 Pavement)
{
    public Quaternion Rotation => QuaternionUtil.LookRotation(Facing);

    /// <summary>Yaw of <see cref="Facing"/> in degrees, 0 along +z, 90 along +x.</summary>
    public float Heading => MathF.Atan2(Facing.X, Facing.Z) * MathUtil.Rad2Deg;
}

/// <summary>A named place of the city: its lot and the kerb points in front of it.</summary>
public sealed record Landmark(string Name, CityRect Lot, KerbPoint[] Stops)
{
    public KerbPoint Stop => Stops[0];
}

/// <summary>Which arms of a crossing carry road.</summary>
[Flags]
public enum CrossingArms
{
    None = 0,
    North = 1,
    South = 2,
    East = 4,
    West = 8,
}

/// <summary>Where a north–south and an east–west road meet; the box is one road width square.</summary>
public sealed record Crossing(Vector3 Position, Road NorthSouth, Road EastWest, CrossingArms Arms)
{
    public CityRect Box => CityRect.FromCenter(Position.X, Position.Z, CityLayout.RoadWidth, CityLayout.RoadWidth);

    public int ArmCount => BitOperations.PopCount((uint)Arms);
}

/// <summary>A mainland quarter for navigation, with a suggested central crossing for its entry waypoint.</summary>
public sealed record Quarter(string Name, CityRect Area, Vector3 CentralCrossing);
