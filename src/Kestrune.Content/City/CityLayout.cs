using System.Numerics;

namespace Kestrune.Content.City;

/// <summary>The city's plan as plain data: land, roads, crossings, blocks, water, bridge and railway.</summary>
/// <remarks>
/// Units are metres, y up, x east, z north; roads lie at y = 0 and everything beside them (blocks, parks,
/// pavements) one kerb higher, at <see cref="LotHeight"/>. Traffic drives on the right.
/// Landmarks and mission points are in CityLayout.Landmarks.cs.
/// </remarks>
public static partial class CityLayout
{
    /// <summary>Seed of everything the builder draws at random (building sizes, colours, trees).</summary>
    public const int Seed = 1907;

    public const float RoadWidth = 14f;
    public const float LaneWidth = 3.5f;
    public const int LanesPerDirection = 2;

    /// <summary>Width of the pavement round every block, inside the block rectangle.</summary>
    public const float PavementWidth = 4f;

    /// <summary>Top of blocks, parks and pavements: one kerb above the road.</summary>
    public const float LotHeight = 0.15f;

    /// <summary>Top of the rail bed, between road and kerb so the level crossings stay flat.</summary>
    public const float RailBedHeight = 0.08f;

    public const float WaterLevel = -1f;
    public const float WaterVolumeBottom = -10f;
    public const float WaterVolumeTop = -0.5f;

    /// <summary>Height of the kerb along the shore, above the lot.</summary>
    public const float ShoreKerbHeight = 0.3f;

    /// <summary>Side of a square render tile; static geometry is merged per tile so it can be culled.</summary>
    public const float TileSize = 150f;

    /// <summary>How far the sea runs past the bounds, so it reaches the horizon.</summary>
    public const float SeaExtent = 1200f;

    public static readonly CityRect Bounds = new(-600f, -600f, 600f, 600f);

    /// <summary>The "Center" district.</summary>
    public static readonly CityRect Mainland = new(-560f, -560f, 260f, 560f);

    /// <summary>The "Island" district.</summary>
    public static readonly CityRect Island = new(340f, -300f, 580f, 300f);

    /// <summary>Water between mainland and island; north and south of the island it opens to the sea.</summary>
    public static readonly CityRect Channel = new(260f, -300f, 340f, 300f);

    /// <summary>Centre lines of the north–south avenues, west to east.</summary>
    public static readonly float[] AvenueXs = { -500f, -380f, -260f, -140f, -20f, 100f, 220f };

    /// <summary>Centre lines of the east–west streets, south to north.</summary>
    public static readonly float[] StreetZs = { -500f, -380f, -260f, -140f, -20f, 100f, 220f, 340f, 460f };

    /// <summary>The avenues that carry on north over the railway to the shore road.</summary>
    public static readonly float[] RailCrossingAvenueXs = { -260f, -20f };

    /// <summary>The shore road along the north coast, joining the two avenues that cross the railway.</summary>
    public const float ShoreRoadZ = 545f;

    public const float BridgeZ = -80f;

    /// <summary>The bridge-head crossing on the mainland.</summary>
    public static readonly Vector3 BridgeHead = new(220f, 0f, BridgeZ);

    /// <summary>Where the bridge road meets the island's ring road.</summary>
    public static readonly Vector3 BridgeIslandCrossing = new(360f, 0f, BridgeZ);

    /// <summary>Middle of the bridge deck (the island's entry waypoint).</summary>
    public static readonly Vector3 BridgeMiddle = new((260f + 340f) * 0.5f, 0f, BridgeZ);

    /// <summary>The island end of the bridge (the island's exit waypoint).</summary>
    public static readonly Vector3 BridgeIslandEnd = new(345f, 0f, BridgeZ);

    /// <summary>Deck over the channel, road plus a walkway for the rails each side; its top is at road level.</summary>
    public static readonly CityRect BridgeDeck = new(Mainland.MaxX - 2f, BridgeZ - 8.5f, Island.MinX + 2f, BridgeZ + 8.5f);

    public const float BridgeRailHeight = 1.1f;

    /// <summary>Island ring road centre lines and the cross road (the bridge road carries on across).</summary>
    public const float IslandWestX = 360f;
    public const float IslandEastX = 560f;
    public const float IslandSouthZ = -280f;
    public const float IslandNorthZ = 280f;

    public const float RailwayZ = 520f;

    /// <summary>The rail bed along the north of the mainland, coast to coast.</summary>
    public static readonly CityRect Railway = new(Mainland.MinX, RailwayZ - 6f, Mainland.MaxX, RailwayZ + 6f);

    /// <summary>Half the distance between the two rails.</summary>
    public const float RailHalfGauge = 0.72f;

    /// <summary>Ends of the train's run along the railway.</summary>
    public static readonly Vector3 RailwayWestEnd = new(Mainland.MinX + 15f, 0f, RailwayZ);
    public static readonly Vector3 RailwayEastEnd = new(Mainland.MaxX - 15f, 0f, RailwayZ);

    /// <summary>Where avenues cross the railway; barriers stand on both sides.</summary>
    public static readonly Vector3[] LevelCrossings = { new(-260f, 0f, RailwayZ), new(-20f, 0f, RailwayZ) };

    public static readonly Road[] Avenues = BuildAvenues();
    public static readonly Road[] Streets = BuildStreets();
    public static readonly Road ShoreRoad = new("Shore Road", RoadAxis.EastWest, ShoreRoadZ, RailCrossingAvenueXs[0], RailCrossingAvenueXs[1]);

    /// <summary>From the bridge head over the channel and across the island: the island's cross road.</summary>
    public static readonly Road BridgeRoad = new("Bridge Road", RoadAxis.EastWest, BridgeZ, BridgeHead.X, IslandEastX);

    public static readonly Road[] IslandRing =
    {
        new("Island West", RoadAxis.NorthSouth, IslandWestX, IslandSouthZ, IslandNorthZ),
        new("Island East", RoadAxis.NorthSouth, IslandEastX, IslandSouthZ, IslandNorthZ),
        new("Island South", RoadAxis.EastWest, IslandSouthZ, IslandWestX, IslandEastX),
        new("Island North", RoadAxis.EastWest, IslandNorthZ, IslandWestX, IslandEastX),
    };

    /// <summary>Every road: avenues, streets, the shore road, the bridge road, the island ring.</summary>
    public static readonly Road[] Roads = Concat(Avenues, Streets, new[] { ShoreRoad, BridgeRoad }, IslandRing);

    public static readonly Crossing[] Crossings = BuildCrossings();

    /// <summary>Four-way crossings on the two busiest avenues, where traffic lights stand.</summary>
    public static readonly Crossing[] MainCrossings = Select(Crossings, c =>
        c.ArmCount == 4 && (c.Position.X == -260f || c.Position.X == -20f) &&
        (c.Position.Z == -260f || c.Position.Z == -20f || c.Position.Z == 220f));

    /// <summary>Mainland block [i, j] lies between avenues i and i + 1 and streets j and j + 1 (pavement included).</summary>
    public static readonly CityRect[,] Blocks = BuildBlocks();

    public static int BlockColumns => AvenueXs.Length - 1;

    public static int BlockRows => StreetZs.Length - 1;

    /// <summary>The south quarter of warehouses and works: lower, wider buildings.</summary>
    public static readonly CityRect IndustrialQuarter = new(AvenueXs[2], StreetZs[0], AvenueXs[6], StreetZs[2]);

    /// <summary>Island lots inside the ring road: fields to the north of the cross road, the farm to the south.</summary>
    public static readonly CityRect IslandNorthLot = new(IslandWestX + 7f, BridgeZ + 7f, IslandEastX - 7f, IslandNorthZ - 7f);
    public static readonly CityRect IslandSouthLot = new(IslandWestX + 7f, IslandSouthZ + 7f, IslandEastX - 7f, BridgeZ - 7f);

    /// <summary>Navigation quarters of the mainland in table order NW, SW, NE, SE; SE holds the bridge head.</summary>
    public static readonly Quarter[] Quarters =
    {
        new("NW", new CityRect(Mainland.MinX, 40f, -200f, Mainland.MaxZ), new Vector3(-380f, 0f, 220f)),
        new("SW", new CityRect(Mainland.MinX, Mainland.MinZ, -200f, 40f), new Vector3(-380f, 0f, -260f)),
        new("NE", new CityRect(-200f, 40f, Mainland.MaxX, Mainland.MaxZ), new Vector3(-20f, 0f, 220f)),
        new("SE", new CityRect(-200f, Mainland.MinZ, Mainland.MaxX, 40f), new Vector3(-20f, 0f, -260f)),
    };

    /// <summary>Volumes tagged "Water", from <see cref="WaterVolumeBottom"/> to <see cref="WaterVolumeTop"/>: the channel, then the sea round the land.</summary>
    public static readonly (string Name, CityRect Area)[] WaterVolumes =
    {
        ("Channel", Channel),
        ("Sea West", new CityRect(-SeaExtent, -SeaExtent, Mainland.MinX, SeaExtent)),
        ("Sea South", new CityRect(Mainland.MinX, -SeaExtent, Mainland.MaxX, Mainland.MinZ)),
        ("Sea North", new CityRect(Mainland.MinX, Mainland.MaxZ, Mainland.MaxX, SeaExtent)),
        ("Sea North-East", new CityRect(Mainland.MaxX, Island.MaxZ, SeaExtent, SeaExtent)),
        ("Sea South-East", new CityRect(Mainland.MaxX, -SeaExtent, SeaExtent, Island.MinZ)),
        ("Sea East", new CityRect(Island.MaxX, Island.MinZ, SeaExtent, Island.MaxZ)),
    };

    /// <summary>Offset from the centre line to the middle of lane <paramref name="lane"/> (0 inner, 1 by the kerb).</summary>
    public static float LaneCentreOffset(int lane) => LaneWidth * (lane + 0.5f);

    public static bool IsLand(float x, float z) => Mainland.Contains(x, z) || Island.Contains(x, z);

    /// <summary>True on any road surface, the bridge deck included.</summary>
    public static bool IsOnRoad(float x, float z)
    {
        foreach (var road in Roads)
        {
            if (road.Area.Contains(x, z))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The road whose centre line is nearest to a point, and that distance.</summary>
    public static Road NearestRoad(Vector3 point, out float distance)
    {
        var best = Roads[0];
        distance = float.MaxValue;
        foreach (var road in Roads)
        {
            var d = road.DistanceTo(point);
            if (d < distance)
            {
                distance = d;
                best = road;
            }
        }
        return best;
    }

    /// <summary>The nearest point on any road's centre line.</summary>
    public static Vector3 NearestRoadPoint(Vector3 point) => NearestRoad(point, out _).ClosestPoint(point);

    /// <summary>The kerb point on the nearest road, on the side of <paramref name="frontage"/>, level with it along the road.</summary>
    public static KerbPoint KerbBeside(Vector3 frontage)
    {
        var road = NearestRoad(frontage, out _);
        var side = road.AcrossOf(frontage) >= 0f ? 1f : -1f;
        var along = Math.Clamp(road.AlongOf(frontage), road.From, road.To);
        var position = road.LanePoint(along, side, LanesPerDirection - 1);
        var pavement = road.PointAt(along) + road.Across * (side * (road.HalfWidth + PavementWidth * 0.5f));
        pavement.Y = LotHeight;
        return new KerbPoint(position, road.TravelOnSide(side), pavement);
    }

    /// <summary>The crossing whose box holds a point, or null.</summary>
    public static Crossing? CrossingAt(float x, float z)
    {
        foreach (var c in Crossings)
        {
            if (c.Box.Contains(x, z))
            {
                return c;
            }
        }
        return null;
    }

    public static int TileCount => (int)(Bounds.Width / TileSize);

    /// <summary>Render tile of a point, clamped to the bounds.</summary>
    public static (int X, int Z) TileOf(float x, float z)
    {
        var n = TileCount;
        var tx = Math.Clamp((int)MathF.Floor((x - Bounds.MinX) / TileSize), 0, n - 1);
        var tz = Math.Clamp((int)MathF.Floor((z - Bounds.MinZ) / TileSize), 0, n - 1);
        return (tx, tz);
    }

    public static CityRect TileRect(int tx, int tz) =>
        new(Bounds.MinX + tx * TileSize, Bounds.MinZ + tz * TileSize, Bounds.MinX + (tx + 1) * TileSize, Bounds.MinZ + (tz + 1) * TileSize);

    private static Road[] BuildAvenues()
    {
        var roads = new Road[AvenueXs.Length];
        for (var i = 0; i < roads.Length; i++)
        {
            var x = AvenueXs[i];
            var north = Array.IndexOf(RailCrossingAvenueXs, x) >= 0 ? ShoreRoadZ : StreetZs[^1];
            roads[i] = new Road($"Avenue {i + 1}", RoadAxis.NorthSouth, x, StreetZs[0], north);
        }
        return roads;
    }

    private static Road[] BuildStreets()
    {
        var roads = new Road[StreetZs.Length];
        for (var j = 0; j < roads.Length; j++)
        {
            roads[j] = new Road($"Street {j + 1}", RoadAxis.EastWest, StreetZs[j], AvenueXs[0], AvenueXs[^1]);
        }
        return roads;
    }

    private static Crossing[] BuildCrossings()
    {
        var list = new List<Crossing>();
        foreach (var ns in Roads)
        {
            if (ns.Axis != RoadAxis.NorthSouth)
            {
                continue;
            }
            foreach (var ew in Roads)
            {
                if (ew.Axis != RoadAxis.EastWest || ns.Line < ew.From || ns.Line > ew.To || ew.Line < ns.From || ew.Line > ns.To)
                {
                    continue;
                }
                var arms = CrossingArms.None;
                if (ns.To > ew.Line + 1f)
                {
                    arms |= CrossingArms.North;
                }
                if (ns.From < ew.Line - 1f)
                {
                    arms |= CrossingArms.South;
                }
                if (ew.To > ns.Line + 1f)
                {
                    arms |= CrossingArms.East;
                }
                if (ew.From < ns.Line - 1f)
                {
                    arms |= CrossingArms.West;
                }
                list.Add(new Crossing(new Vector3(ns.Line, 0f, ew.Line), ns, ew, arms));
            }
        }
        return list.ToArray();
    }

    private static CityRect[,] BuildBlocks()
    {
        var half = RoadWidth * 0.5f;
        var blocks = new CityRect[AvenueXs.Length - 1, StreetZs.Length - 1];
        for (var i = 0; i < AvenueXs.Length - 1; i++)
        {
            for (var j = 0; j < StreetZs.Length - 1; j++)
            {
                blocks[i, j] = new CityRect(AvenueXs[i] + half, StreetZs[j] + half, AvenueXs[i + 1] - half, StreetZs[j + 1] - half);
            }
        }
        return blocks;
    }

    private static Road[] Concat(params Road[][] parts)
    {
        var list = new List<Road>();
        foreach (var part in parts)
        {
            list.AddRange(part);
        }
        return list.ToArray();
    }

    private static T[] Select<T>(T[] items, Func<T, bool> keep)
    {
        var list = new List<T>();
        foreach (var item in items)
        {
            if (keep(item))
            {
                list.Add(item);
            }
        }
        return list.ToArray();
    }
}
