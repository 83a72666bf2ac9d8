using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Missions;

/// <summary>Where one mission type starts, stops and ends, as kerb points of the city.</summary>
/// <remarks>
/// The last entry of each array is a spare: the draws never pick it, so every array holds one more place
/// than the type needs. A stop must lie wholly inside one navigation area, so the few city stops that sit on
/// a quarter's edge are moved along their road. The depths say how far past the pavement's middle, away from the road, the scene's
/// spot lies: where a figure waits or walks to, or where the fire burns.
/// </remarks>
internal sealed record MissionSet(
    CarType Type,
    KerbPoint[] Starts,
    KerbPoint[] Checks,
    float CheckDepth,
    KerbPoint[] Ends,
    float EndDepth);

/// <summary>The mission table and the mission-type table of the city.</summary>
internal static class MissionTable
{
    /// <summary>
    /// Unlock levels open one type per level, taxi first. The multipliers are EXP per unit of route, set from the
    /// mean route of each type's draws so that a typical mission pays a quarter more with each type unlocked:
    /// taxi about 187 EXP (routes average 933 units), some 30% of level 1's 625; bus 236, ambulance 290,
    /// police 366, fire 454, truck 564, tractor 711 (short island routes, hence its high rate).
    /// </summary>
    public static readonly MissionManager.MissionSetting[] Types =
    {
        Setting(CarType.Taxi, 1, 0.2f),
        Setting(CarType.Bus, 2, 0.24f),
        Setting(CarType.Ambulance, 3, 0.22f),
        Setting(CarType.Police, 4, 0.43f),
        Setting(CarType.Fire, 5, 0.39f),
        Setting(CarType.Truck, 6, 0.47f),
        Setting(CarType.Tractor, 7, 0.92f),
    };

    public static readonly MissionSet[] Sets =
    {
        new(CarType.Taxi,
            [K(-80f, -27f), K(-108f, -27f), K(-228f, 453f), K(-60f, -27f)],
            With(Moved(CityLayout.Addresses, 6, K(-180f, 333f)), K(-300f, 213f)),
            0f,
            With(Moved(CityLayout.Addresses, 6, K(-180f, 333f)), K(-300f, 213f)),
            2.5f),
        new(CarType.Bus,
            [K(-493f, 60f), K(-440f, 93f), K(-387f, 20f), K(-440f, -13f), K(-460f, 93f)],
            With(Moved(CityLayout.BusStops, 2, K(93f, 60f)), K(-253f, -320f)),
            0f,
            With(Moved(CityLayout.BusStops, 2, K(93f, 60f)), K(-253f, -320f)),
            // In front of the shelter at the back of the pavement.
            0.5f),
        new(CarType.Ambulance,
            [K(160f, 347f), K(107f, 400f), K(213f, 400f), K(160f, 453f), K(130f, 347f)],
            With(Moved(CityLayout.AccidentSites, 1, K(-180f, -253f)), K(-320f, -267f)),
            0f,
            [K(160f, 347f), K(107f, 400f), K(213f, 400f), K(160f, 453f), K(130f, 347f)],
            3f),
        new(CarType.Fire,
            [K(-387f, -320f), K(-418f, -373f), K(-387f, -300f), K(-430f, -373f), K(-387f, -340f)],
            With(Stops(CityLayout.BurningBuildings), K(70f, -13f)),
            // Just short of the building's front, so the flames stand before its wall, not inside it.
            1.2f,
            [K(-387f, -320f), K(-418f, -373f), K(-387f, -300f), K(-430f, -373f)],
            3f),
        new(CarType.Police,
            [K(-27f, 60f), K(-65f, 93f), K(-27f, 22f), K(-85f, 93f), K(-45f, 93f)],
            With(CityLayout.Incidents, K(-253f, 160f)),
            0f,
            [K(-27f, 60f), K(-65f, 93f), K(-27f, 22f), K(-85f, 93f), K(-45f, 93f)],
            3f),
        new(CarType.Tractor,
            [K(553f, -200f), K(505f, -273f), K(553f, -150f), K(480f, -273f), K(553f, -230f)],
            // Field 5 lies beside the farmyard: no barn gate is 200 units from it, so it is never a check point.
            [.. Stops(CityLayout.Fields[..4]), K(430f, 273f)],
            8f,
            [K(553f, -200f), K(505f, -273f), K(553f, -150f), K(480f, -273f), K(553f, -230f)],
            6f),
        new(CarType.Truck,
            [.. Stops(CityLayout.Warehouses), K(-13f, -340f)],
            With(Stops(CityLayout.Shops), K(107f, -50f)),
            1.2f,
            [.. Stops(CityLayout.Warehouses), K(-13f, -340f)],
            1.2f),
    };

    /// <summary>The set of one type; every road type has one.</summary>
    public static MissionSet For(CarType type)
    {
        foreach (var set in Sets)
        {
            if (set.Type == type)
            {
                return set;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(type), type, "No missions of this type.");
    }

    /// <summary>The spot of a scene at a stop: on the pavement, <paramref name="depth"/> further from the road.</summary>
    public static Vector3 Spot(KerbPoint stop, float depth)
    {
        var away = stop.Pavement - stop.Position;
        away.Y = 0f;
        return stop.Pavement + Vector3.Normalize(away) * depth;
    }

    private static MissionManager.MissionSetting Setting(CarType type, int unlockLevel, float expMultipler) => new()
    {
        missionTypeString = type.ToString(),
        carType = type,
        unlockLevel = unlockLevel,
        expMultipler = expMultipler,
    };

    private static KerbPoint K(float x, float z) => CityLayout.KerbBeside(new Vector3(x, 0f, z));

    private static KerbPoint[] With(KerbPoint[] stops, KerbPoint spare) => [.. stops, spare];

    private static KerbPoint[] Moved(KerbPoint[] stops, int index, KerbPoint instead)
    {
        var copy = (KerbPoint[])stops.Clone();
        copy[index] = instead;
        return copy;
    }

    private static KerbPoint[] Stops(Landmark[] landmarks)
    {
        var list = new List<KerbPoint>();
        foreach (var landmark in landmarks)
        {
            list.AddRange(landmark.Stops);
        }
        return list.ToArray();
    }
}
