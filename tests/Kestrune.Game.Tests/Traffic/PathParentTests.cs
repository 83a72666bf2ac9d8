using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

public sealed class PathParentTests
{
    private readonly HeadlessHost host = new();

    private PathParent Add(GameObject spawner) => host.Add(spawner).GetComponent<PathParent>()!;

    private static Vector3 Z(float z) => new(0f, 0f, z);

    private static Vector3 X(float x) => new(x, 0f, 0f);

    [Fact]
    public void AStreamSegmentOf25UnitsPlacesThreeFromItsEndTowardsItsStartOfWhichTheThirdStaysFacingTheEnd()
    {
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), TrafficBuilders.Path(Z(0f), Z(25f))));
        var path = spawner.transform.GetChild(0).GetComponent<PathSystem>()!;

        host.Step();

        // Places at 0.01, 1/3 and 2/3 of the way from the end; only list position 2 can stay.
        var vehicle = Assert.Single(spawner.pathObjRef);
        PathSystemTests.Near(VectorUtil.Lerp(Z(25f), Z(0f), 2f / 3f), vehicle.GetComponent<PlacementProbe>()!.placedAt);
        PathSystemTests.Near(Vector3.UnitZ, vehicle.transform.forward);
        Assert.Same(spawner.creatParent, vehicle.transform.parent);
        var car = vehicle.GetComponent<TrafficCar>()!;
        Assert.Same(path, car.pathSystem);
        Assert.Equal(19, car.pathId);
    }

    [Fact]
    public void AZeroLengthSegmentGetsNoVehicle()
    {
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), TrafficBuilders.Path(Z(5f), Z(5f))));

        host.Step();

        Assert.Empty(spawner.pathObjRef);
    }

    /// <summary>A segment from z = 0 to z = length; the survivors' distances from its end, in list order.</summary>
    /// <remarks>One place alone stays; of two, both go; otherwise only every third list position can stay.</remarks>
    [Theory]
    [InlineData(10f, new[] { 0.1f })]
    [InlineData(20f, new float[0])]
    [InlineData(30f, new[] { 20f })]
    [InlineData(60f, new[] { 20f, 50f })]
    public void StreamPruningKeepsOnlyEveryThirdListPosition(float length, float[] fromEnd)
    {
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), TrafficBuilders.Path(Z(0f), Z(length))));

        host.RunFor(0.1f);

        Assert.Equal(fromEnd.Length, spawner.pathObjRef.Count);
        for (var i = 0; i < fromEnd.Length; i++)
        {
            PathSystemTests.Near(Z(length - fromEnd[i]), spawner.pathObjRef[i].GetComponent<PlacementProbe>()!.placedAt);
        }
        Assert.Equal(fromEnd.Length, spawner.creatParent!.childCount);
    }

    /// <summary>
    /// A second path across the first, at z = <paramref name="crossingZ"/>: the first path keeps its place at z = 10
    /// (list position 2); the second path's third place, at x = -5, goes when it lies within 6 units of it.
    /// </summary>
    [Theory]
    [InlineData(12f, 1)]
    [InlineData(16f, 2)]
    public void AStreamPlaceWithinSixUnitsOfOneKeptOnAnotherPathGoes(float crossingZ, int survivors)
    {
        var along = TrafficBuilders.Path(Z(0f), Z(30f));
        var across = TrafficBuilders.Path(new Vector3(-15f, 0f, crossingZ), new Vector3(15f, 0f, crossingZ));
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), along, across));

        host.RunFor(0.1f);

        Assert.Equal(survivors, spawner.pathObjRef.Count);
        PathSystemTests.Near(Z(10f), spawner.pathObjRef[0].GetComponent<PlacementProbe>()!.placedAt);
    }

    /// <summary>
    /// A lane carries about one vehicle per 30 units: a path spaced closer than that is filled only that far, and
    /// two spawners whose paths share the lane split it. A path within the limit is left as it is.
    /// </summary>
    [Fact]
    public void StreamSpawnersNeverFillALaneBeyondWhatItCarries()
    {
        int Placed(int spacing, int spawners)
        {
            var loop = new HeadlessHost();
            var all = new PathParent[spawners];
            for (var i = 0; i < spawners; i++)
            {
                // Up the same lane; the second one starts a little further back, so its places fall between the first's.
                var back = i * 30f;
                var path = TrafficBuilders.Path([new Vector3(0f, 0f, -back), new Vector3(0f, 0f, 600f - back), new Vector3(50f, 0f, 600f - back), new Vector3(50f, 0f, -back)], objDistance: spacing);
                all[i] = loop.Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), path)).GetComponent<PathParent>()!;
            }
            loop.RunFor(0.1f);
            return all.Sum(s => s.pathObjRef.Count);
        }

        var withinTheLimit = Placed(10, 1);
        Assert.Equal(41, withinTheLimit);
        Assert.Equal(withinTheLimit, Placed(2, 1));
        Assert.InRange(Placed(2, 2), withinTheLimit - 2, withinTheLimit + 2);
        Assert.InRange(Placed(10, 2), withinTheLimit - 2, withinTheLimit + 2);
    }

    [Fact]
    public void OneVehicleModeDropsTheLaterOfTwoVehiclesCloserThanSixUnits()
    {
        var first = TrafficBuilders.Path(X(0f), new Vector3(0f, 0f, 100f));
        var second = TrafficBuilders.Path(X(5f), new Vector3(5f, 0f, 100f));
        var far = TrafficBuilders.Path(X(50f), new Vector3(50f, 0f, 100f));
        var spawner = Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(), first, second, far));

        host.Steps(2);

        Assert.Equal([new Vector3(0f, 0f, 99f), new Vector3(50f, 0f, 99f)], spawner.pathObjRef.Select(v => v.GetComponent<PlacementProbe>()!.placedAt));
    }

    /// <summary>A second spawner places a vehicle beside the first one's, <paramref name="offset"/> to the east, heading north or south.</summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(3.5f, 1f, false)]
    [InlineData(3.5f, -1f, true)]
    [InlineData(10f, 1f, true)]
    public void ANewPlaceInTheWayOfAnotherSpawnersVehicleGoesButOneComingTheOtherWayInTheNextLaneStays(float offset, float north, bool stays)
    {
        Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(), TrafficBuilders.Path(X(0f), new Vector3(0f, 0f, 100f))));
        host.Step();
        var from = new Vector3(offset, 0f, 99f - 100f * north);
        var second = Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(), TrafficBuilders.Path(from, from + new Vector3(0f, 0f, 101f * north))));

        host.Steps(2);

        Assert.Equal(stays ? 1 : 0, second.pathObjRef.Count);
    }

    /// <summary>
    /// The thinning read literally: every list position against every other, a vehicle already gone standing below
    /// the city. Scattered places on both sides of the grid's cell borders, negative ones too, must come out the same.
    /// </summary>
    [Fact]
    public void OneVehicleModeKeepsWhatTheTestOfEveryPairKeeps()
    {
        var random = new Random(7);
        var paths = new GameObject[300];
        var places = new Vector3[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            var start = new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 4f - 2f, random.NextSingle() * 80f - 40f);
            var next = start + new Vector3(0f, 0f, 10f);
            paths[i] = TrafficBuilders.Path(start, next);
            places[i] = VectorUtil.Lerp(next, start, 0.01f);
        }
        var spawner = Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(), paths));

        host.Steps(2);

        var gone = new bool[places.Length];
        var at = (Vector3[])places.Clone();
        for (var i = 0; i < at.Length; i++)
        {
            for (var j = 0; j < at.Length; j++)
            {
                if (j != i && !gone[j] && Vector3.Distance(at[j], at[i]) < 6f)
                {
                    gone[j] = true;
                    at[j] = new Vector3(0f, -100f, 0f);
                }
            }
        }
        var expected = places.Where((_, i) => !gone[i]).ToArray();
        Assert.InRange(expected.Length, 20, 280);
        Assert.Equal(expected, spawner.pathObjRef.Select(v => v.GetComponent<PlacementProbe>()!.placedAt));
    }

    [Fact]
    public void SetModHandsOutListPositionAndFiveToBothCountersEveryTwoSeconds()
    {
        var paths = new GameObject[6];
        for (var i = 0; i < paths.Length; i++)
        {
            paths[i] = TrafficBuilders.Path(X(i * 20f), new Vector3(i * 20f, 0f, 100f));
        }
        var spawner = Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(), paths));
        host.Steps(2);

        Assert.Equal([0, 1, 0, 1, 4, 5], Counters(spawner, c => c.modUpdate));
        Assert.Equal([0, 1, 0, 1, 4, 5], Counters(spawner, c => c.modPyhsics));

        // Two seconds on, the counters are handed out again by the positions then.
        spawner.pathObjRef.RemoveAt(0);
        foreach (var vehicle in spawner.pathObjRef)
        {
            vehicle.GetComponent<TrafficCar>()!.modPyhsics = 99;
        }
        host.RunFor(2.1f);
        Assert.Equal([0, 1, 0, 1, 4], Counters(spawner, c => c.modPyhsics));
    }

    private static int[] Counters(PathParent spawner, Func<TrafficCar, int> read)
    {
        var values = new int[spawner.pathObjRef.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = read(spawner.pathObjRef[i].GetComponent<TrafficCar>()!);
        }
        return values;
    }
}
