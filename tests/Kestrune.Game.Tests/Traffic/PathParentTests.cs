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
    public void AStreamSegmentOf25UnitsGetsThreeVehiclesFromItsEndTowardsItsStartAllFacingTheEnd()
    {
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), TrafficBuilders.Path(Z(0f), Z(25f))));
        var path = spawner.transform.GetChild(0).GetComponent<PathSystem>()!;

        host.Step();

        Assert.Equal(3, spawner.pathObjRef.Count);
        float[] along = [0.01f, 1f / 3f, 2f / 3f];
        for (var i = 0; i < 3; i++)
        {
            var vehicle = spawner.pathObjRef[i];
            PathSystemTests.Near(VectorUtil.Lerp(Z(25f), Z(0f), along[i]), vehicle.GetComponent<PlacementProbe>()!.placedAt);
            PathSystemTests.Near(Vector3.UnitZ, vehicle.transform.forward);
            Assert.Same(spawner.creatParent, vehicle.transform.parent);
            var car = vehicle.GetComponent<TrafficCar>()!;
            Assert.Same(path, car.pathSystem);
            Assert.Equal(19, car.pathId);
        }
    }

    [Fact]
    public void AZeroLengthSegmentGetsNoVehicle()
    {
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), TrafficBuilders.Path(Z(5f), Z(5f))));

        host.Step();

        Assert.Empty(spawner.pathObjRef);
    }

    [Theory]
    [InlineData(10f, new[] { 0 })]
    [InlineData(20f, new int[0])]
    [InlineData(30f, new[] { 2 })]
    [InlineData(60f, new[] { 2, 5 })]
    public void StreamPruningKeepsOnlyEveryThirdListPositionAfterTheCompaction(float length, int[] survivors)
    {
        var spawner = Add(TrafficBuilders.Spawner(false, TrafficBuilders.BareCar(), TrafficBuilders.Path(Z(0f), Z(length))));
        host.Step();
        var placed = spawner.pathObjRef.ToArray();

        host.RunFor(0.1f);

        Assert.Equal(survivors.Length, spawner.pathObjRef.Count);
        for (var i = 0; i < survivors.Length; i++)
        {
            Assert.Same(placed[survivors[i]], spawner.pathObjRef[i]);
        }
        for (var i = 0; i < placed.Length; i++)
        {
            Assert.Equal(Array.IndexOf(survivors, i) >= 0, placed[i].IsAlive());
        }
    }

    [Fact]
    public void OneVehicleModeDropsTheLaterOfTwoVehiclesCloserThanSixUnitsAndTheCompactionForgetsIt()
    {
        var first = TrafficBuilders.Path(X(0f), new Vector3(0f, 0f, 100f));
        var second = TrafficBuilders.Path(X(5f), new Vector3(5f, 0f, 100f));
        var far = TrafficBuilders.Path(X(50f), new Vector3(50f, 0f, 100f));
        var spawner = Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(), first, second, far));
        host.Step();
        var placed = spawner.pathObjRef.ToArray();
        Assert.Equal(3, placed.Length);
        PathSystemTests.Near(new Vector3(0f, 0f, 99f), placed[0].GetComponent<PlacementProbe>()!.placedAt);

        // The compaction and the deletion of the pruned vehicle fall due on the same frame.
        host.Step();

        Assert.Equal([placed[0], placed[2]], spawner.pathObjRef);
        Assert.Equal(new Vector3(0f, -100f, 0f), placed[1].transform.position);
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
