/*
 * Exercises the scenes played at a mission's stops: a zone notices the stopped vehicle, figures
 * board or walk off, and a fire fades under a water jet. Most tests start a mission through
 * TruckMission or FireMission, halt the vehicle with world.StopIn and then step the world until
 * the scene is over. A running scene holds world.Input.Pause, so that flag tells the tests when
 * one begins and ends. Boarding contacts are delivered by hand through Contact.Stay, while one
 * test drives a vehicle through the real physics step.
 */
using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Missions;

public sealed class CheckPointTests
{
    private static readonly Vector3 East = Vector3.UnitX;

    private readonly MissionWorld world = new();

    /// <summary>
    /// The speed limit is strict: 0.999 still counts as stopped and 1 does not. A standing vehicle
    /// with another tag is ignored as well.
    /// </summary>
    [Theory]
    [InlineData(0f, "Car", true)]
    [InlineData(0.999f, "Car", true)]
    [InlineData(1f, "Car", false)]
    [InlineData(4f, "Car", false)]
    [InlineData(0f, "TrafficCar", false)]
    public void TheZoneReportsOnlyThePlayersVehicleBelowOneUnitPerSecond(float speed, string tag, bool fires)
    {
        var check = TruckMission();
        world.Car!.tag = tag;

        world.StopIn(check, speed);

        Assert.Equal(fires, world.Input.Pause);
        // A report starts the truck scene, which brings out one figure, so the count shows that
        // the scene ran and not only that input was paused.
        Assert.Equal(fires ? 1 : 0, world.FigureCount());
    }

    [Fact]
    public void ThroughThePhysicsStepAVehicleDrivingOnIsIgnoredAndOneStoppedHalfInsideIsSeen()
    {
        var check = TruckMission();
        var zone = check.missionPoint.gameObject.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(10f, 4f, 10f);
        // A collider takes its shape when enabled, so the new size needs a fresh enable.
        zone.enabled = false;
        zone.enabled = true;
        var car = world.Car!.transform;
        // With its 2-unit width the vehicle spans x 239 to 241, clear of the zone, so it has to
        // enter by moving.
        car.position = new Vector3(240f, 0f, 0f);
        world.Step();

        // 5 units per second across the zone (x 245 to 255): inside for many steps, never slow enough.
        for (var i = 0; i < 150; i++)
        {
            car.position += new Vector3(0.1f, 0f, 0f);
            world.Step();
            Assert.False(world.Input.Pause);
        }

        // Stopped with half of its 2-unit width still inside.
        Assert.Equal(255f, car.position.X, 2);
        // The vehicle has been inside all along, so no new entry occurs; the zone must keep
        // checking the speed of what stays in it.
        Assert.True(world.Host.RunUntil(() => world.Input.Pause, 0.1f));
    }

    [Fact]
    public void TheZoneReportsOnceUntilItIsSwitchedOffAndOnAgain()
    {
        var check = TruckMission();

        // Each report would start the truck scene again and bring out another figure.
        world.StopIn(check);
        world.StopIn(check, 0.5f);
        Assert.Equal(1, world.FigureCount());

        // Switching the zone off and on arms it again. The count of 2 below includes the first
        // figure, which is still on its way.
        check.missionPoint.gameObject.SetActive(false);
        check.missionPoint.gameObject.SetActive(true);
        world.StopIn(check, 0.5f);
        Assert.Equal(2, world.FigureCount());
    }

    [Fact]
    public void ATaxiPassengerWaitsBoardsOnContactAndLeavesAtTheEndPoint()
    {
        var figures = MissionWorld.Figures(2);
        var start = world.StartPoint("S", Vector3.Zero);
        var check = world.Point("C", CarType.Taxi, MissionPointType.CheckPoint, East * 250f, figures);
        var end = world.Point("E", CarType.Taxi, MissionPointType.EndPoint, East * 500f, figures);
        world.AddMission(CarType.Taxi, [start], [check], [end]);
        world.AddMissionType(CarType.Taxi, 1, 1f);
        // The total is set before the mission so that the award at the end can be checked against
        // a known start.
        DB.SetInt(Keys.Exp, 700);
        world.Missions.NewMission("Taxi", false, 0);
        world.Step(20);
        Assert.True(world.Controls.activeSelf);

        // Two templates: the first is always the one drawn.
        var passenger = world.FindFigure()!;
        Assert.Equal("Figure0", passenger.gameObject.name);
        Assert.Equal(0, world.Missions.randomIndex);
        Assert.Equal(check.point.position, passenger.transform.position);
        // The passenger faces back along the route towards the start. A dot product of 0.99 allows
        // a deviation of about 8 degrees.
        Assert.True(Vector3.Dot(passenger.transform.forward, -East) > 0.99f);

        world.Car!.transform.position = check.missionPoint.transform.position;
        world.StopIn(check);
        // From the report until the passenger has boarded, the zone is off, the controls are
        // hidden, and navigation and input are paused. collisionActive is what lets a touch of the
        // vehicle count as boarding.
        Assert.False(check.missionPoint.gameObject.activeSelf);
        Assert.False(world.Controls.activeSelf);
        Assert.True(world.Navigation.Pause);
        Assert.True(world.Input.Pause);
        Assert.True(passenger.collisionActive);

        world.Step(10);
        // Ten steps of walking are not enough to arrive, so the contact on the next line is what
        // sets ok.
        Assert.False(passenger.ok);
        Contact.Stay(passenger, world.Car.GetComponent<BoxCollider>()!);
        Assert.True(passenger.ok);
        // The contact only marks the figure; the check point acts on it in the next step, when it
        // closes itself, opens the end point and hands control back.
        world.Step();

        Assert.False(check.gameObject.activeSelf);
        Assert.True(end.gameObject.activeSelf);
        Assert.True(end.missionPoint.gameObject.activeSelf);
        Assert.True(world.Controls.activeSelf);
        Assert.False(world.Navigation.Pause);
        Assert.False(world.Input.Pause);
        world.Step();
        Assert.Equal(0, world.FigureCount());

        world.Car.transform.position = end.missionPoint.transform.position;
        world.StopIn(end);
        var leaving = world.FindFigure()!;
        Assert.Equal("Figure0", leaving.gameObject.name);
        Assert.True(world.Host.RunUntil(() => world.Completed.activeSelf, 5f));
        // By the time the completion panel shows, the vehicle has been taken out of the world and
        // the end point is off.
        Assert.Null(world.Car);
        Assert.False(end.gameObject.activeSelf);
        // Two legs of 250 units make a route of 500, at rate 1 and contract tier 0, so the award
        // is 500.
        Assert.Equal(700 + 500, world.Missions.targetExp);
        Assert.True(world.Host.RunUntil(() => world.X2Button.activeSelf, 3f));
        Assert.Equal(0, world.FigureCount());
    }

    [Fact]
    public void WithAnExitOffsetTheFigureAppearsBesideTheVehicleOnTheSpotsSide()
    {
        var check = TruckMission();
        check.exitOffset = 1.6f;
        var car = world.Car!;
        car.transform.SetPositionAndRotation(new Vector3(250f, 2f, -3f), QuaternionUtil.Euler(0f, 90f, 0f));
        world.StopIn(check);
        var figure = world.FindFigure()!;
        // Picks the side: +1 when the spot lies to the right of the vehicle or exactly in line
        // with it, -1 when it lies to the left. The figure must appear 1.6 units out on that side,
        // not at the vehicle's centre.
        var towardsSpot = Vector3.Dot(check.point.position - car.transform.position, car.transform.right) >= 0f ? 1f : -1f;
        var expected = car.transform.position + car.transform.right * (1.6f * towardsSpot);
        Assert.True(Vector3.Distance(expected, figure.transform.position) < 1e-3f, $"figure at {figure.transform.position}, expected {expected}");
    }

    [Fact]
    public void AFigureLeavesTheVehicleAndWalksToTheSpotHoppingWithinOneUnit()
    {
        var check = TruckMission();
        var car = world.Car!;
        car.transform.SetPositionAndRotation(new Vector3(250f, 2f, -3f), QuaternionUtil.Euler(0f, 90f, 0f));
        world.StopIn(check);
        var figure = world.FindFigure()!;
        // Without an exit offset the figure starts exactly at the vehicle's position, here at
        // height 2.
        Assert.Equal(car.transform.position, figure.transform.position);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // The loop is bounded at 300 steps of 0.016 s, or 4.8 s, so a figure that never arrives
        // fails the assert on ok instead of hanging the test.
        for (var i = 0; i < 300 && !figure.ok; i++)
        {
            world.Step(1, 0.016f);
            lowest = MathF.Min(lowest, figure.transform.position.Y);
            highest = MathF.Max(highest, figure.transform.position.Y);
            var forward = figure.transform.forward;
            // The heading must stay level throughout the hops, or the figure would tip over as it
            // walks.
            Assert.Equal(0f, forward.Y, 4);
        }

        Assert.True(figure.ok);
        Assert.InRange(lowest, 2f, 3f);
        Assert.InRange(highest, 2f, 3f);
        // The two ranges cap the hop at one unit above the starting height of 2; this line makes
        // sure that the figure really hops and does not merely slide.
        Assert.True(highest - lowest > 0.9f);
        world.Step();
        Assert.Equal(0, world.FigureCount());
        Assert.False(world.Input.Pause);
    }

    /// <summary>
    /// Only the horizontal gap counts: 7 units above or 3 below still arrives. The limit includes
    /// 0.1 itself, while 0.1002 is already too far.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0.1f, 7f, true)]
    [InlineData(0.06f, -3f, true)]
    [InlineData(0.1002f, 0f, false)]
    public void AFigureCountsAsArrivedWithinATenthHorizontallyAtAnyHeight(float gap, float rise, bool arrived)
    {
        var figure = world.Host.Spawn<Character>("Figure");
        var target = world.Host.Add(new GameObject("Target"));
        target.transform.position = new Vector3(0f, rise, gap);
        figure.transform.rotation = QuaternionUtil.Euler(0f, 180f, 0f);

        figure.Target = target.transform;
        // A step of 1 ms keeps the walk tiny, so the result reflects the starting gap and not the
        // ground covered.
        world.Step(1, 0.001f);

        Assert.Equal(arrived, figure.ok);
        // Assigning Target clears ok even when it is the same transform, so a figure can be sent
        // again without a separate reset.
        figure.Target = target.transform;
        Assert.False(figure.ok);
    }

    /// <summary>
    /// The arrival circle is 0.2 units across. If one frame's walk is longer than that, a figure
    /// could step over the target and back again without ever being seen inside it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)]
    [InlineData(1f / 3f)]
    public void AFigureArrivesAtLowFrameRatesInsteadOfPacingAcrossItsTarget(float frameTime)
    {
        var figure = world.Host.Spawn<Character>("Figure");
        var target = world.Host.Add(new GameObject("Target"));
        target.transform.position = new Vector3(0f, 0f, 2.75f);
        figure.Target = target.transform;

        Assert.True(world.Host.RunUntil(() => figure.ok, 5f, frameTime));
        var p = figure.transform.position;
        // Height is left out because the figure hops while it walks.
        Assert.True(new Vector2(p.X, p.Z - 2.75f).Length() <= 0.1f);
    }

    /// <summary>
    /// Three conditions are tried in turn: the right vehicle without collisionActive, then
    /// collisionActive with a collider tagged as traffic, and at last both right. Only the last may
    /// set ok.
    /// </summary>
    [Fact]
    public void OnlyABoardingFigureArrivesByTouchingTheVehicle()
    {
        var figure = world.Host.Spawn<Character>("Figure");
        var car = SpawnCar(out _);
        var traffic = SpawnCar(out _);
        traffic.gameObject.tag = "TrafficCar";
        figure.Target = car.transform;

        Contact.Stay(figure, car);
        Assert.False(figure.ok);
        figure.collisionActive = true;
        Contact.Stay(figure, traffic);
        Assert.False(figure.ok);
        Contact.Stay(figure, car);
        Assert.True(figure.ok);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void TheWaterJetSitsAboveAndBehindInWorldAxesAndRidesWithTheVehicle(float yaw)
    {
        var check = FireMission(6f);
        var car = world.Car!;
        car.transform.SetPositionAndRotation(new Vector3(250f, 1f, 10f), QuaternionUtil.Euler(0f, yaw, 0f));

        world.StopIn(check);
        var jet = car.transform.Find("Water")!;
        // From a vehicle at (250, 1, 10) the jet sits 3.76 higher and 0.9 lower in Z. The expected
        // point is the same for every yaw, so the offset must not be turned with the vehicle.
        Near(new Vector3(250f, 4.76f, 9.1f), jet.position);
        Assert.Same(car.transform, jet.parent);

        car.transform.position += new Vector3(3f, 0f, 0f);
        // The jet is a child of the vehicle, so moving the vehicle by 3 in X moves the jet by the
        // same amount.
        Near(new Vector3(253f, 4.76f, 9.1f), jet.position);
    }

    [Fact]
    public void TheFireFadesAtThreePerSecondAndTheSceneEndsWithTheStrongestEmitter()
    {
        var check = FireMission(3f, 6f);
        // The fire already burns once the mission has started; stopping in the zone only begins
        // its fade.
        var fire = FindFire()!;
        world.StopIn(check);
        Assert.True(fire.SmoothStop);

        // 50 steps of 0.02 s are one second, which takes 3 off each emitter: the first falls from
        // 3 to 0 and the second from 6 to 3. The scene must wait for the second.
        world.Step(50);
        Assert.Equal(0f, fire.particleSystems[0].emissionRate, 4);
        Assert.Equal(3f, fire.particleSystems[1].emissionRate, 3);
        Assert.True(fire.SmoothStop);
        Assert.True(world.Input.Pause);

        // 6 per second lasts 2 s; the checkpoint sees the end of the fade on the tick after it.
        world.Step(49);
        Assert.True(fire.SmoothStop);
        Assert.True(world.Host.RunUntil(() => !check.gameObject.activeSelf, 0.1f));
        Assert.False(fire.SmoothStop);
        Assert.False(world.Input.Pause);
        // The fire object and the water jet are checked one step after the check point closes, by
        // which time both must be gone.
        world.Step();
        Assert.False(fire.IsAlive());
        Assert.Null(world.Car!.transform.Find("Water"));
    }

    /// <summary>
    /// Covers a fire without emitters and one whose emitters all start at zero. With no rate to
    /// bring down, the scene must still end, or input would stay paused.
    /// </summary>
    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    public void AFireWithNothingToFadeEndsOnTheFirstTick(float[] rates)
    {
        var check = FireMission(rates);
        world.StopIn(check);

        world.Step(2);

        Assert.False(check.gameObject.activeSelf);
        Assert.False(world.Input.Pause);
    }

    [Fact]
    public void PausedTimeHoldsTheFadeAndTheWalk()
    {
        var check = FireMission(3f);
        var fire = FindFire()!;
        world.StopIn(check);
        var figure = world.Host.Spawn<Character>("Figure");
        var target = world.Host.Add(new GameObject("Target"));
        target.transform.position = new Vector3(0f, 0f, 10f);
        figure.Target = target.transform;
        // One step at normal speed gets both the fade and the walk going, so the paused stretch
        // holds something already in motion.
        world.Step();
        var position = figure.transform.position;

        Kestrune.Engine.Runtime.Time.timeScale = 0f;
        world.Step(100);

        Assert.Equal(position, figure.transform.position);
        Assert.True(fire.SmoothStop);
        // The single running step takes 3 down to 2.94. Had the fade gone on, 100 more steps would
        // have brought it to 0.
        Assert.True(fire.particleSystems[0].emissionRate > 2.9f);
    }

    [Fact]
    public void SwitchingACheckPointOffClearsItsWaitingFigureAndFire()
    {
        var taxi = world.Point("T", CarType.Taxi, MissionPointType.CheckPoint, East * 250f, MissionWorld.Figures(1));
        var fire = world.Point("F", CarType.Fire, MissionPointType.CheckPoint, East * -250f,
            MissionWorld.FireTemplate(5f), MissionWorld.FigureTemplate("Firefighter"), MissionWorld.Water);
        // No mission is started: switching a point on is enough to make it prepare its scene.
        taxi.gameObject.SetActive(true);
        fire.gameObject.SetActive(true);
        world.Step();
        // The one figure is the taxi's waiting passenger; the firefighter is not out before a
        // vehicle stops.
        Assert.Equal(1, world.FigureCount());
        Assert.NotNull(FindFire());

        taxi.gameObject.SetActive(false);
        fire.gameObject.SetActive(false);
        world.Step();

        Assert.Equal(0, world.FigureCount());
        Assert.Null(FindFire());
        Assert.False(taxi.missionPoint.gameObject.activeSelf);

        // Switched on again, each prepares its scene afresh.
        fire.gameObject.SetActive(true);
        world.Step(5);
        Assert.NotNull(FindFire());
        Assert.True(fire.gameObject.activeSelf);
    }

    /// <summary>
    /// Starts a truck mission and returns its check point, switched on and ready for StopIn. Start,
    /// check point and end point lie 250 units apart, above the 200-unit minimum for a leg, and
    /// each array has one entry, so the draw has only one outcome.
    /// </summary>
    private CheckPoint TruckMission()
    {
        var start = world.StartPoint("S", Vector3.Zero);
        var check = world.Point("C", CarType.Truck, MissionPointType.CheckPoint, East * 250f, MissionWorld.Figures(1));
        var end = world.Point("E", CarType.Truck, MissionPointType.EndPoint, East * 500f, MissionWorld.Figures(1));
        world.AddMission(CarType.Truck, [start], [check], [end]);
        world.Missions.NewMission("Truck", false, 0);
        world.Step();
        return check;
    }

    /// <summary>
    /// Does the same for a fire mission. Each rate becomes the emission rate of one emitter, in
    /// order, so FireMission(3f, 6f) gives emitters of 3 and 6, and calling it with no rates gives
    /// a fire with nothing to fade.
    /// </summary>
    private CheckPoint FireMission(params float[] rates)
    {
        var start = world.StartPoint("S", Vector3.Zero);
        var check = world.Point("C", CarType.Fire, MissionPointType.CheckPoint, East * 250f,
            MissionWorld.FireTemplate(rates), MissionWorld.FigureTemplate("Firefighter"), MissionWorld.Water);
        var end = world.Point("E", CarType.Fire, MissionPointType.EndPoint, East * 500f, MissionWorld.Figures(2));
        world.AddMission(CarType.Fire, [start], [check], [end]);
        world.Missions.NewMission("Fire", false, 0);
        world.Step();
        return check;
    }

    /// <summary>
    /// Looks only at root objects of the active scene and passes over those no longer alive, so a
    /// destroyed fire counts as absent and the result is null.
    /// </summary>
    private ParticleSystems? FindFire()
    {
        foreach (var root in world.Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            var fire = root.GetComponent<ParticleSystems>();
            if (root.IsAlive() && fire is not null)
            {
                return fire;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a bare vehicle outside any mission. The body is kinematic and without gravity, so it
    /// stays where it is put, and the collider is returned because Contact.Stay takes one.
    /// </summary>
    private Collider SpawnCar(out Rigidbody body)
    {
        var car = new GameObject("Car") { tag = "Car" };
        body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = car.AddComponent<BoxCollider>();
        world.Host.Add(car);
        return box;
    }

    /// <summary>
    /// Compares by distance, since rotating and parenting leave small rounding errors in the
    /// coordinates.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
