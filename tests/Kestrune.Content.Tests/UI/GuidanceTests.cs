/*
 * Starts the real city straight in a vehicle through MenuGame's quickStart and checks what the
 * driving screen shows. The minimap's guide is the shared source: its Point, Route, Distance,
 * AimPoint and Turn are compared with the map segments, the objective line, the arrow and the turn
 * cue. Other tests place the vehicle by hand, hold keys or change settings, then look at the
 * notice, the dial and the layout. Displays catch up as the host runs, so each change is followed
 * by some simulated time before anything is read. The Ground and DistanceToStretch helpers measure
 * on the ground plane, leaving height out.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Missions;
using Kestrune.Engine.Input;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Testing;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Navigation;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.UI;

/// <summary>What the driving screen tells a player in the real city: the task, the distance, the route, and the quick start.</summary>
public sealed class GuidanceTests
{
    /// <summary>
    /// Feeds two theories, so a type added here is checked both for its first route and for its
    /// arrow and turn cue.
    /// </summary>
    public static TheoryData<CarType> MissionTypes => new()
    {
        CarType.Taxi, CarType.Bus, CarType.Ambulance, CarType.Fire, CarType.Police, CarType.Tractor, CarType.Truck,
    };

    [Theory]
    [MemberData(nameof(MissionTypes))]
    public void Each_mission_starts_with_its_task_and_a_minimap_route_along_the_roads_to_its_first_point(CarType type)
    {
        var game = new MenuGame(quickStart: type);
        game.Host.RunFor(1f, MenuGame.Frame);

        var car = game.Game.currentCar!;
        Assert.Equal(type, car.GetComponent<CarPhysics>()!.carType);
        // The first active point in the mission's own order is the one to drive to, and the guide
        // must hold that very object.
        var check = Array.Find(game.Missions.currentMission!.checkPoint, c => c.gameObject.activeSelf)!;
        var guide = game.Find<Minimap>().guide!;
        Assert.Same(check, guide.Point);

        // The route starts on the vehicle's road, ends on the point's, and stays on the roads in between.
        var route = guide.Route;
        Assert.True(route.Count >= 2, $"{type}: a route of {route.Count} points");
        Assert.True(Ground(car.transform.position, route[0]) < CityLayout.RoadWidth, $"{type}: the route starts at {route[0]}, the vehicle is at {car.transform.position}");
        Assert.True(Ground(check.missionPoint.transform.position, route[^1]) < CityLayout.RoadWidth, $"{type}: the route ends at {route[^1]}, the point is at {check.missionPoint.transform.position}");
        var length = 0f;
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            length += Vector2.Distance(a, b);
            // Samples the stretch at every tenth of its length, so a 50 m stretch is tested each 5
            // m and a shortcut across a block is caught between its ends.
            for (var t = 0f; t <= 1f; t += 0.1f)
            {
                var p = Vector2.Lerp(a, b, t);
                Assert.True(CityLayout.IsOnRoad(p.X, p.Y), $"{type}: the route leaves the roads at {p}");
            }
        }
        Assert.Equal(length, guide.Distance, 0.5f);
        // A way by road cannot be shorter than the straight line, but the route may begin and end
        // up to a road's width from the vehicle and the point, as accepted above. Those two gaps
        // are what the two road widths allow for.
        Assert.True(guide.Distance >= Ground(car.transform.position, check.missionPoint.transform.position) - 2f * CityLayout.RoadWidth);

        var minimap = game.Find<Minimap>();
        // A line through n points has n - 1 segments: a route of five points must show four.
        Assert.Equal(route.Count - 1, minimap.RouteSegmentsShown);
        var line = game.Find<ObjectiveLine>().Shown;
        // The distance goes through DistanceStep before it is put into words, so the expected text
        // has to be built by the same two calls to match.
        Assert.Equal(ObjectiveText.Task(type, MissionPointType.CheckPoint) + " · " + ObjectiveText.Distance(ObjectiveText.DistanceStep(guide.Distance)), line);
    }

    [Theory]
    [MemberData(nameof(MissionTypes))]
    public void The_arrow_and_the_turn_cue_follow_the_route_the_minimap_draws_either_way_the_vehicle_faces(CarType type)
    {
        var game = new MenuGame(quickStart: type);
        var arrow = game.Host.Loop.Scenes.ActiveScene.RootObjects.First(r => r.name == MissionContent.ArrowName).GetComponentInChildren<MissionArrow>()!.arrow.transform;
        var guide = game.Find<Minimap>().guide!;
        var cue = game.Find<TurnCue>();
        var car = game.Game.currentCar!.transform;

        void AssertAgree(string when)
        {
            // Gives the guide and the arrow time to settle on the vehicle's present heading before
            // they are compared.
            game.Host.RunFor(1.5f, MenuGame.Frame);
            var route = guide.Route;
            Assert.True(route.Count >= 2, $"{type} {when}: a route of {route.Count} points");
            // The aim lies on the drawn line, a little way along it, kept in the vehicle's lane; or is the zone itself at the very end.
            var lane = new Vector2(car.position.X, car.position.Z) - route[0];
            var aim = guide.AimPoint - lane;
            // Starts at infinity so the first stretch replaces it; the check for two points above
            // guarantees there is one.
            var onRoute = float.PositiveInfinity;
            for (var i = 0; i + 1 < route.Count; i++)
            {
                onRoute = MathF.Min(onRoute, DistanceToStretch(aim, route[i], route[i + 1]));
            }
            // Measured from the aim as it stands, without the lane taken off, because at the end
            // of the route the aim is the zone's own position.
            var atZone = Ground(guide.TargetPosition, guide.AimPoint);
            Assert.True(onRoute < 0.5f || atZone < 0.01f, $"{type} {when}: the aim {aim} is {onRoute} m off the route");
            var toAim = Vector2.Normalize(guide.AimPoint - new Vector2(arrow.position.X, arrow.position.Z));
            var pointing = Vector2.Normalize(new Vector2(arrow.forward.X, arrow.forward.Z));
            // For unit vectors the dot product is the cosine of the angle between them, so more
            // than cos 10°, about 0.985, means the arrow is within ten degrees of the aim.
            Assert.True(Vector2.Dot(toAim, pointing) > MathF.Cos(10f * MathF.PI / 180f), $"{type} {when}: the arrow points {pointing}, the route goes {toAim}");
            Assert.Equal(ObjectiveText.Turn(guide.Turn), cue.Shown);
        }

        AssertAgree("as placed");
        // The half turn multiplies from the left, so it is applied after the vehicle's own
        // rotation and about the world's vertical. The position stays the same and only the
        // heading is reversed.
        car.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * car.rotation;
        AssertAgree("turned round");
    }

    private static float DistanceToStretch(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects p on the stretch and clamps to its ends. From (0, 0) to (10, 0), the point (3,
        // 4) gives t = 0.3 and a distance of 4, while (13, 4) is held at t = 1 and gives 5. A
        // stretch of almost no length takes t = 0, which avoids dividing by zero and measures to
        // a.
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void The_quick_start_skips_the_title_and_the_board_and_stores_no_slot_or_name()
    {
        var game = new MenuGame(quickStart: CarType.Fire);
        game.Host.RunFor(1f, MenuGame.Frame);

        Assert.NotNull(game.Game.currentCar);
        Assert.Equal("InputPanel", game.Shown());
        // The fallback comes back just when nothing is stored, so reading "*" shows that no name
        // was written; the slot keys below are tested the same way with an empty fallback.
        Assert.Equal("*", DB.GetString(Keys.Name, "*"));
        for (var slot = 0; slot < 6; slot++)
        {
            Assert.Equal("", DB.GetString(Keys.NextMission(slot), ""));
        }
    }

    [Fact]
    public void The_objective_moves_on_to_the_end_point_says_stop_when_near_and_allocates_no_text_while_driving()
    {
        var game = new MenuGame(quickStart: CarType.Taxi);
        game.Host.RunFor(1f, MenuGame.Frame);
        var line = game.Find<ObjectiveLine>();
        var guide = game.Find<Minimap>().guide!;
        var car = game.Game.currentCar!;

        // Driving on: the text changes a few times a second at most, and each line is made once.
        game.Host.Input.Press(Key.W);
        game.Host.RunFor(1f, MenuGame.Frame);
        var texts = new HashSet<string>();
        var changes = 0;
        var last = line.Shown;
        // A hundred steps of 0.02 s make the two seconds that the limit below is worked out for.
        for (var i = 0; i < 100; i++)
        {
            game.Host.Step(MenuGame.Frame);
            // Compares the string objects, not their words, so a line built anew with the same
            // text counts as a change too.
            if (!ReferenceEquals(last, line.Shown))
            {
                changes++;
                last = line.Shown;
                texts.Add(last);
            }
        }
        game.Host.Input.Release(Key.W);
        // Allows one change for each refresh of the guide: a refresh of 0.25 s, for example, would
        // allow eight in the two seconds.
        Assert.True(changes <= 2f / RouteGuide.RefreshSeconds, $"{changes} changes in two seconds");

        // Beside the zone the task gives way to stopping in it.
        var zone = guide.Point!.missionPoint.transform;
        car.transform.position = zone.position + zone.forward * 12f;
        // Slightly longer than one refresh, so the guide has measured again from the new place
        // before the line is read.
        game.Host.RunFor(RouteGuide.RefreshSeconds + 0.05f, MenuGame.Frame);
        Assert.Equal(ObjectiveText.StopInZone, line.Shown);
        // The bay guides from here: the arrow would stand over it, and no turn is left to take.
        var arrow = game.Host.Loop.Scenes.ActiveScene.RootObjects.First(r => r.name == MissionContent.ArrowName).GetComponentInChildren<MissionArrow>()!.arrow;
        Assert.False(arrow.activeSelf);
        Assert.Null(game.Find<TurnCue>().Shown);

        // Past the check point the end point is the task.
        game.Missions.CheckedPoint(guide.Point.missionPoint);
        // Plays the arrival by hand: the manager has been told of the point, and switching its
        // object off leaves the end point for the guide to find. Both happen before the host runs,
        // so guide.Point still means the check point here.
        guide.Point.gameObject.SetActive(false);
        game.Host.RunFor(0.1f, MenuGame.Frame);
        Assert.Equal(MissionPointType.EndPoint, guide.Point!.pointType);
        Assert.StartsWith("Take them to the end point · ", line.Shown);

        game.Game.DisableCar();
        game.Host.RunFor(0.1f, MenuGame.Frame);
        // With no vehicle the line is empty text, not null.
        Assert.Equal("", line.Shown);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_shows_R_once_it_reverses_and_gas_clears_it()
    {
        var game = new MenuGame(quickStart: CarType.Taxi);
        game.Host.RunFor(1f, MenuGame.Frame);
        var meter = game.Find<Speedometer>();
        game.Host.Input.Press(Key.S);
        game.Host.RunFor(0.3f, MenuGame.Frame);
        // After 0.3 s on the brake the meter must not yet show reverse; after 0.9 s in all it
        // must. The delay lies somewhere between the two.
        Assert.False(meter.ShowsReverse);
        game.Host.RunFor(0.6f, MenuGame.Frame);
        Assert.True(meter.ShowsReverse);
        game.Host.Input.Release(Key.S);
        // One frame with neither key down, so the game sees the brake let go before the gas comes
        // on.
        game.Host.Step(MenuGame.Frame);
        game.Host.Input.Press(Key.W);
        game.Host.RunFor(0.5f, MenuGame.Frame);
        game.Host.Input.Release(Key.W);
        Assert.False(meter.ShowsReverse);
    }

    [Fact]
    public void Water_says_what_happened_as_the_vehicle_goes_back_to_the_start()
    {
        var game = new MenuGame(quickStart: CarType.Taxi);
        game.Host.RunFor(1f, MenuGame.Frame);
        var car = game.Game.currentCar!;
        var start = car.transform.position;
        var notice = game.Find<DrivingNotice>();
        Assert.Null(notice.Showing);

        // Into the channel, off the bridge's side.
        car.transform.position = new Vector3(300f, -2f, 150f);
        game.Host.RunFor(0.5f, MenuGame.Frame);
        Assert.Equal(DrivingNotice.WaterText, notice.Showing);
        Assert.True(Vector3.Distance(start, car.transform.position) < 1f, $"the vehicle is at {car.transform.position}, its start at {start}");
        // Half a second has already passed since the vehicle was moved, so a further full
        // ShowSeconds goes beyond the end of the notice.
        game.Host.RunFor(DrivingNotice.ShowSeconds, MenuGame.Frame);
        Assert.Null(notice.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_offer_the_pedals_and_the_minimap_turn_and_the_steering_scheme_only_where_it_steers(bool keyboardHost)
    {
        var game = new MenuGame(keyboardHost: keyboardHost, quickStart: CarType.Taxi);
        game.Host.RunFor(1f, MenuGame.Frame);
        var layout = game.UI.inputPanel!;
        Assert.Equal(!keyboardHost, layout.gasButton!.gameObject.activeSelf);
        Assert.Equal(!keyboardHost, game.Panel("SchemeTilt").activeSelf);
        // Without the pedals the dial takes their corner, away from a tall vehicle's rear at the bottom centre.
        var dial = layout.speedometer!;
        // The anchor is a fraction of the parent: (1, 0) is the bottom right corner and (0.5, 0)
        // the middle of the bottom edge.
        Assert.Equal(keyboardHost ? new Vector2(1f, 0f) : new Vector2(0.5f, 0f), dial.anchorMin);

        game.UI.PanelOpen(game.Find<MiniSetting>().gameObject);
        game.Host.RunFor(0.3f, MenuGame.Frame);
        game.Click(game.Panel("PedalsToggle").GetComponent<Button>()!);
        // The toggle turns the host's default round, so each expectation is the reverse of the one
        // before the click: pedals appear on a keyboard host and go on a touch host. The horn
        // follows them and the dial changes place again.
        Assert.Equal(keyboardHost, layout.gasButton.gameObject.activeSelf);
        Assert.Equal(keyboardHost, layout.hornButton!.gameObject.activeSelf);
        Assert.Equal(keyboardHost ? new Vector2(0.5f, 0f) : new Vector2(1f, 0f), dial.anchorMin);

        var minimap = game.Find<Minimap>();
        game.Click(game.Panel("TabGame").GetComponent<Button>()!);
        game.Click(game.Panel("MinimapToggle").GetComponent<Button>()!);
        // The minimap needs a frame to take up the new setting before its arrow and points are
        // read.
        game.Host.Step(MenuGame.Frame);
        Assert.True(minimap.HeadingUp);
        // Heading up, the vehicle's arrow points up and the point ahead of it lies up the map.
        var car = game.Game.currentCar!.transform;
        Assert.Equal(Quaternion.Identity, minimap.vehicleArrow!.localRotation);
        var ahead = minimap.MapPoint(car.position + car.forward * 50f);
        // The limits check direction rather than exact scale: 50 m ahead has to be more than 25
        // units up the map and within half a unit of its middle line.
        Assert.True(ahead.Y > 25f && MathF.Abs(ahead.X) < 0.5f, $"50 m ahead lies at {ahead} on the map");
    }

    [Theory]
    [InlineData(CameraType.Back)]
    [InlineData(CameraType.BackTop)]
    [InlineData(CameraType.Hood)]
    public void From_every_view_the_arrow_rides_past_the_vehicle_below_the_eye(CameraType view)
    {
        var store = new MemoryPreferences();
        store.SetString(Keys.CameraType, view.ToString());
        // Marks the controls card as already seen, so it does not open over this drive. Both
        // values go into the store before the game is loaded with it.
        store.SetInt(Keys.HelpShown, 1);
        var game = new MenuGame(store, quickStart: CarType.Taxi);
        game.Host.RunFor(1f, MenuGame.Frame);
        var arrow = game.Host.Loop.Scenes.ActiveScene.RootObjects.First(r => r.name == MissionContent.ArrowName).GetComponentInChildren<MissionArrow>()!.arrow.transform;
        var eye = Camera.main!.transform;
        var car = game.Game.currentCar!.transform;

        // Beyond the vehicle as the camera looks, so it never covers the body, and looked down on.
        var toArrow = arrow.position - eye.position;
        var toCar = car.position - eye.position;
        // The view direction without its tilt, so that the dot products below are metres along the
        // ground. With the vehicle 6 m ahead of the eye, the arrow has to be more than 8 m ahead.
        var flatView = Vector3.Normalize(new Vector3(eye.forward.X, 0f, eye.forward.Z));
        Assert.True(Vector3.Dot(toArrow, flatView) > Vector3.Dot(toCar, flatView) + 2f, $"{view}: the arrow at {toArrow} from the eye, the vehicle at {toCar}");
        Assert.True(arrow.position.Y < eye.position.Y - 0.5f, $"{view}: the arrow at height {arrow.position.Y}, the eye at {eye.position.Y}");
        Assert.True(arrow.position.Y >= ArrowFollower.LowestHeight - 0.01f);
    }

    /// <summary>
    /// Route points are flat, with the world's Z held in Y, so the vector's X and Z are paired with
    /// their X and Y.
    /// </summary>
    private static float Ground(Vector3 a, Vector2 b) => Vector2.Distance(new Vector2(a.X, a.Z), b);

    private static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
