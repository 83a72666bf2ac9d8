/*
 * Runs the level crossing's barrier and the train together and checks when the barrier shuts and
 * what a vehicle does meanwhile. The constructor builds both under one root and adds it to the
 * host, and xUnit constructs the class anew for each test, so each starts with the train in its
 * first position. The tests then step the host and compare positions along X for the train and
 * along Z for the vehicle with the barrier's state.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The level crossing with the real train: shut only while the train is near, holding the traffic before the arms.</summary>
public sealed class LevelCrossingTests
{
    private readonly HeadlessHost host = new();
    private readonly Barier barrier;
    private readonly Tween train;
    private readonly Vector3 crossing = CityLayout.LevelCrossings[0];

    public LevelCrossingTests()
    {
        var root = new GameObject("Railway");
        var furniture = new GameObject("Furniture");
        furniture.transform.SetParent(root.transform, false);
        barrier = LevelCrossingBuilder.Build(crossing, root.transform, furniture.transform);
        train = TrainBuilder.Build(root.transform, null);
        host.Add(root);
    }

    /// <summary>How far the train's long zone reaches from its middle, plus half the road the barrier's zone spans.</summary>
    private static float ShutReach => TrainBuilder.Length * 0.5f + TrainBuilder.ZoneReach + CityLayout.RoadWidth * 0.5f;

    [Fact]
    public void TheBarrierShutsWhileTheTrainAndThirtyMetresEachWayAreOnTheCrossingAndOpensAfter()
    {
        var shutSeen = false;
        var openAgain = false;
        // Holds the state at the last step that was checked, so a reopening shows up as shut then,
        // open now.
        var wasShut = false;
        // The train starts east of the crossing, heading west, and clears it in well under a minute.
        for (var i = 0; i < 3000; i++)
        {
            host.Step();
            var gap = MathF.Abs(train.transform.position.X - crossing.X);
            // Within half a unit of the limit the barrier may change a step earlier or later than
            // the sum says, so these steps are not judged. They leave wasShut alone, so a
            // reopening inside the band is still noticed just after it.
            if (MathF.Abs(gap - ShutReach) < 0.5f)
            {
                continue;
            }
            Assert.Equal(gap > ShutReach, barrier.isOpen);
            shutSeen |= !barrier.isOpen;
            openAgain |= wasShut && barrier.isOpen;
            wasShut = !barrier.isOpen;
        }
        // Without these two, a train that never reached the crossing would pass the loop above.
        Assert.True(shutSeen);
        Assert.True(openAgain);
    }

    [Fact]
    public void AVehicleComingUpWhileTheArmsAreDownWaitsBeforeThemAndCrossesOnceTheTrainHasGone()
    {
        // Northbound on the avenue's inner lane, due at the arms a few seconds after they come down.
        var lane = crossing.X + CityLayout.LaneCentreOffset(0);
        var path = PathBuilder.Path("North", [new(lane, 0f, 400f), new(lane, 0f, 445f), new(lane, 0f, 700f), new(lane - 40f, 0f, 700f)],
            [new(lane, 0f, 420f), new(lane, 0f, 600f), new(lane - 20f, 0f, 700f), new(lane - 20f, 0f, 550f)], 10);
        var car = AddOneVehicle(path);
        var rails = CityLayout.Railway;
        var length = TrafficVehicleKind.Car.Length;

        var held = false;
        for (var i = 0; i < 2000; i++)
        {
            host.Step();
            // Half a length either way along Z gives the ends, which holds while the vehicle
            // drives north.
            var nose = car.transform.position.Z + length * 0.5f;
            var tail = car.transform.position.Z - length * 0.5f;
            // Counts a full road width beyond the train's half length, where half would do, so the
            // vehicle must be clear a little before and after the train is really there.
            var trainOnCrossing = MathF.Abs(train.transform.position.X - crossing.X) < TrainBuilder.Length * 0.5f + CityLayout.RoadWidth;
            if (trainOnCrossing)
            {
                Assert.True(nose < rails.MinZ || tail > rails.MaxZ, $"The vehicle is on the rails under the train at z {car.transform.position.Z:0.0}.");
            }
            // Judged only while the arms are down and the vehicle reports being held; it must then
            // stand still with its nose short of the rails.
            if (!barrier.isOpen && car.terrain)
            {
                held = true;
                Assert.False(car.move);
                Assert.True(nose < rails.MinZ, "Held past the arm.");
            }
        }
        Assert.True(held, "The vehicle never waited at the arms.");
        // Looks at the position after the last step: being held is not enough, it must also have
        // driven on.
        Assert.True(car.transform.position.Z > rails.MaxZ + 20f, "The vehicle did not cross after the train.");
        Assert.False(car.terrain);
    }

    /// <summary>
    /// One template and one path leave the spawner a single vehicle to place. The two steps let it
    /// do so, and Assert.Single fails if there is not exactly one.
    /// </summary>
    private TrafficCar AddOneVehicle(GameObject path)
    {
        var templates = TrafficTemplates.Register(host.Loop);
        var spawner = PathBuilder.Spawner("Spawner", true, [templates.Cars[0]], [path]);
        host.Add(spawner.gameObject);
        host.Steps(2);
        return Assert.Single(spawner.pathObjRef).GetComponent<TrafficCar>()!;
    }
}
