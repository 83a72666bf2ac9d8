/*
 * Checks the minimap in three ways: the painted city picture by sampling its pixels, the live
 * minimap during a drive, and its rectangle on a 1280 by 720 screen against the other controls.
 * The picture and the city plan are made lazily and shared by the tests, which only read them. The
 * driving test starts from SpeedometerTests.DriveFirstSlot and calls AssertFollows after the
 * vehicle has moved and again after its target has. Bounds and Centre turn transforms into screen
 * rectangles for that check and for the overlap test.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.UI;
using Kestrune.Engine.Input;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Navigation;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>The minimap in the real game: its picture of the city, following the vehicle, and its corner of the screen.</summary>
public sealed class MinimapTests
{
    /// <summary>
    /// Painted on first use and then shared, since each place case reads a single pixel of the same
    /// picture. If painting throws, Lazy keeps the exception and hands it to the later readers too.
    /// </summary>
    private static readonly Lazy<Picture> City = new(CityMapPainter.Paint);
    private static readonly Lazy<CityPlan> Plan = new(() => CityPlan.Create());

    /// <summary>
    /// World X and Z with the kind of ground expected there. Buildings, trees and the plaza are
    /// taken from the plan, so those cases follow it when it changes; the fixed coordinates do not
    /// and must be kept in step with the layout. The expected word must match a kind name in the
    /// test's colour table.
    /// </summary>
    public static TheoryData<string, float, float, string> Places => new()
    {
        { "an avenue between two streets", -20f, -200f, "road" },
        { "a street between two avenues", 40f, -20f, "road" },
        { "a crossing", -260f, -260f, "road" },
        { "the bridge over the channel", 300f, -80f, "road" },
        { "the level crossing", -260f, 520f, "road" },
        { "the island's ring road", 360f, 150f, "road" },
        { "a building", Plan.Value.Buildings[0].Footprint.CenterX, Plan.Value.Buildings[0].Footprint.CenterZ, "building" },
        { "a building by the west shore", Plan.Value.Buildings.Find(b => b.Footprint.CenterX < -400f).Footprint.CenterX, Plan.Value.Buildings.Find(b => b.Footprint.CenterX < -400f).Footprint.CenterZ, "building" },
        { "a plaza", OpenPaving().X, OpenPaving().Y, "paved" },
        { "a tree", Plan.Value.Trees[0].Position.X, Plan.Value.Trees[0].Position.Z, "tree" },
        { "a park", CityLayout.Parks[0].CenterX, CityLayout.Parks[0].CenterZ, "park" },
        { "the channel", 300f, 150f, "water" },
        { "the sea", 0f, 590f, "water" },
        { "the railway between crossings", -100f, 520f, "rail" },
    };

    /// <summary>A point of a plaza with no tree or building near it.</summary>
    private static Vector2 OpenPaving()
    {
        // Takes the first free spot in plan order, so the same plan gives the same point.
        foreach (var patch in Plan.Value.Patches)
        {
            if (patch.Kind != PatchKind.Plaza)
            {
                continue;
            }
            // Starts two metres inside the edge and ends two metres short of the other, to stay
            // off the plaza's border. A plaza four metres wide or less on either axis offers no
            // spot.
            for (var x = patch.Area.MinX + 2f; x < patch.Area.MaxX - 2f; x += 2f)
            {
                for (var z = patch.Area.MinZ + 2f; z < patch.Area.MaxZ - 2f; z += 2f)
                {
                    // A tree blocks a spot when it is under 4 metres away on both axes: one 5
                    // metres off in X and 0 in Z does not. A building blocks it only when its
                    // footprint holds the point.
                    if (!Plan.Value.Trees.Exists(t => MathF.Abs(t.Position.X - x) < 4f && MathF.Abs(t.Position.Z - z) < 4f)
                        && !Plan.Value.Buildings.Exists(b => b.Footprint.Contains(x, z)))
                    {
                        // Half a metre past the tested point, which still leaves at least 3.5
                        // metres to any tree on one axis and 1.5 metres to the plaza's edge.
                        return new Vector2(x + 0.5f, z + 0.5f);
                    }
                }
            }
        }
        throw new InvalidOperationException("no open plaza in the city");
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void The_city_picture_shows_the_roads_where_the_city_has_them(string place, float x, float z, string expected)
    {
        var (px, py) = CityMapPainter.PixelOf(x, z);
        var colour = City.Value.GetPixel(px, py);
        var kinds = new (string Kind, Color Colour)[]
        {
            ("road", CityMapPainter.Road), ("block", CityMapPainter.Block), ("park", CityMapPainter.Park),
            ("water", CityMapPainter.Water), ("rail", CityMapPainter.Rail), ("land", CityMapPainter.Land),
            ("building", CityMapPainter.Building), ("paved", CityMapPainter.Paved), ("tree", CityMapPainter.Tree),
        };
        // With no colour near, Array.Find returns a default tuple whose Kind is null, and the
        // message falls back to the raw colour. The first match in table order wins, so palette
        // colours must differ by 0.01 or more in some channel.
        var found = Array.Find(kinds, k => Near(k.Colour, colour)).Kind ?? colour.ToString();
        Assert.True(found == expected, $"{place} ({x}, {z}) shows {found}, not {expected}");
    }

    [Fact]
    public void The_picture_is_north_up_one_pixel_a_metre_over_the_city_bounds()
    {
        var picture = City.Value;
        Assert.Equal((1200, 1200), (picture.Width, picture.Height));
        // The north-west corner is pixel (0, 0): columns grow eastward with X, rows grow southward
        // as Z falls. The point is taken half a metre inside the north edge so that it falls in
        // the top row.
        Assert.Equal((0, 0), CityMapPainter.PixelOf(CityLayout.Bounds.MinX, CityLayout.Bounds.MaxZ - 0.5f));
        // The shore road lies in the north (top rows), the island in the east (right columns).
        Assert.True(CityMapPainter.PixelOf(0f, CityLayout.ShoreRoadZ).Y < 100);
        Assert.True(CityMapPainter.PixelOf(CityLayout.IslandEastX, 0f).X > 1100);
    }

    [Fact]
    public void While_driving_the_map_follows_the_vehicle_with_one_picture_and_hides_without_it()
    {
        var game = new MenuGame();
        var minimap = game.Find<Minimap>();
        Assert.False(minimap.frame!.activeInHierarchy);

        // A second game, already registered and in a vehicle, replaces the first, so the minimap
        // has to be looked up again.
        game = SpeedometerTests.DriveFirstSlot();
        minimap = game.Find<Minimap>();
        var picture = Assert.IsType<Picture>(BackgroundSprite(minimap).texture);
        // Compared again after the drive: following the vehicle must neither swap the picture nor
        // change its Version.
        var version = picture.Version;
        Assert.True(minimap.frame!.activeInHierarchy);
        Assert.True(NavigationManager.Instance.currentTarget.IsAlive(), "no navigation target on the first drive");

        game.Host.Input.Press(Key.W);
        var start = Car(game).position;
        game.Host.RunFor(3f, MenuGame.Frame);
        game.Host.Input.Release(Key.W);
        // Without real movement the follow check could pass on a map that never left its starting
        // position.
        Assert.True(Vector3.Distance(start, Car(game).position) > 10f, "the vehicle hardly moved");
        AssertFollows(game, minimap);

        // A point within reach is marked where it lies, not at the edge.
        var zone = minimap.guide!.Point!.missionPoint.transform;
        zone.position = Car(game).position + new Vector3(30f, 0f, -60f);
        // Runs just past one refresh interval, so that the guide has taken up the moved point
        // before the marker is checked.
        game.Host.RunFor(RouteGuide.RefreshSeconds + 0.05f, MenuGame.Frame);
        Assert.False(minimap.TargetAtEdge);
        AssertFollows(game, minimap);

        Assert.Same(picture, BackgroundSprite(minimap).texture);
        Assert.Equal(version, picture.Version);

        game.Game.DisableCar();
        game.Host.RunFor(0.1f, MenuGame.Frame);
        Assert.False(minimap.frame.activeSelf);
    }

    [Theory]
    [InlineData(true, "SteeringWheel", "Right")]
    [InlineData(false, "SteeringWheel", "Right")]
    [InlineData(false, "SteeringWheel", "Left")]
    [InlineData(false, "Arrow", "Left")]
    [InlineData(false, "Tilt", "Right")]
    public void The_map_keeps_clear_of_the_driving_controls_and_the_frame_rate(bool keyboardHost, string scheme, string side)
    {
        var game = new MenuGame(keyboardHost: keyboardHost);
        // The choices are stored before OnChangeSetting and the rectangles measured after it, so
        // they show the layout for this scheme and side.
        DB.SetString(Keys.ControlType, scheme);
        DB.SetString(Keys.ControlDirection, side);
        game.UI.OnChangeSetting();
        var map = Bounds(RectTransform.Of(game.Find<Minimap>().frame!));
        var layout = game.UI.inputPanel!;
        var others = new List<RectTransform>
        {
            layout.gasButton!, layout.brakeButton!, layout.hornButton!, layout.steeringWheelButton!, layout.leftArrowButton!, layout.rightArrowButton!,
            RectTransform.Of(game.Panel("Pause")), RectTransform.Of(game.Panel("View")), RectTransform.Of(game.Panel("Dial")), FrameRate(game),
        };
        if (keyboardHost)
        {
            others.Add(RectTransform.Of(game.Panel("KeyHint")));
            others.Add(RectTransform.Of(game.Panel("HelpCard")));
        }

        Assert.True(map.xMin >= 0f && map.yMin >= 0f && map.xMax <= 1280f && map.yMax <= 720f, $"the map at {map}");
        foreach (var other in others)
        {
            // An inactive control takes no room and is skipped. Dial and HelpCard are measured
            // even when hidden: no drive has started here, and the speedometer's dial shows only
            // with a vehicle.
            if (!other.gameObject.activeSelf && other.gameObject.name is not ("Dial" or "HelpCard"))
            {
                continue;
            }
            var b = Bounds(other);
            // The comparisons are strict, so rectangles that merely share an edge do not count: a
            // map ending at 200 beside a button starting at 200 passes.
            var overlap = map.xMin < b.xMax && b.xMin < map.xMax && map.yMin < b.yMax && b.yMin < map.yMax;
            Assert.False(overlap, $"the map {map} overlaps {other.gameObject.name} {b}");
        }
    }

    /// <summary>The vehicle's arrow at the map's centre turned with its heading, the target marked in its direction, north up.</summary>
    private static void AssertFollows(MenuGame game, Minimap minimap)
    {
        var car = Car(game);
        var centre = Centre(RectTransform.Of(minimap.frame!));
        var arrow = minimap.vehicleArrow!;
        Assert.True(Vector2.Distance(centre, Centre(arrow)) < 0.01f);

        var c = new Vector2[4];
        arrow.GetScreenCorners(c);
        // Corners 1 and 2 less corners 0 and 3 gives the direction from the arrow's base to its
        // tip, whatever its rotation.
        var tip = Vector2.Normalize(c[1] + c[2] - c[0] - c[3]);
        // Screen Y grows downward while north is +Z, hence the minus: a vehicle heading (0, 1) in
        // X and Z must show an arrow pointing (0, -1), up the screen. The 0.999 allows about 2.6
        // degrees.
        var heading = Vector2.Normalize(new Vector2(car.forward.X, -car.forward.Z));
        Assert.True(Vector2.Dot(tip, heading) > 0.999f, $"the arrow points {tip}, the vehicle heads {heading}");

        // The marker shows the mission's point, the end of the minimap's route.
        var target = minimap.guide!.TargetPosition;
        // Metres to the target, with Z flipped for the screen, times screen units per metre. A
        // target 30 east and 60 south becomes (30, 60) times the scale, right and down.
        var toTarget = new Vector2(target.X - car.position.X, car.position.Z - target.Z) * (MinimapBuilder.Side / MinimapBuilder.MetresAcross);
        var marker = Centre(minimap.targetMarker!) - centre;
        if (minimap.TargetAtEdge)
        {
            // At the edge the marker sits on a square: its larger offset equals edgeLimit and its
            // direction is kept. With a limit of 50, an offset of (200, 100) would be drawn at
            // (50, 25).
            Assert.Equal(minimap.edgeLimit, MathF.Max(MathF.Abs(marker.X), MathF.Abs(marker.Y)), 0.01f);
            Assert.True(Vector2.Dot(Vector2.Normalize(marker), Vector2.Normalize(toTarget)) > 0.9999f, $"marker {marker}, target {toTarget}");
        }
        else
        {
            Assert.True(Vector2.Distance(toTarget, marker) < 0.01f, $"marker {marker}, target {toTarget}");
        }
        // The city under the vehicle: the world origin lies where the picture's centre is.
        var city = Centre(minimap.background!) - centre;
        // The background moves opposite to the vehicle: at X 100, Z 40 the city's centre lies 100
        // to the left and 40 down, before scaling.
        var origin = new Vector2(-car.position.X, car.position.Z) * (MinimapBuilder.Side / MinimapBuilder.MetresAcross);
        Assert.True(Vector2.Distance(origin, city) < 0.01f, $"city centre {city}, expected {origin}");
    }

    /// <summary>
    /// Usable only while a vehicle exists; after DisableCar there is no current car to read.
    /// </summary>
    private static Transform Car(MenuGame game) => game.Game.currentCar!.transform;

    private static Sprite BackgroundSprite(Minimap minimap) => minimap.background!.GetComponent<Image>()!.sprite!;

    private static RectTransform FrameRate(MenuGame game)
    {
        foreach (var root in game.Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponentInChildren<FpsCounter>() is { } counter)
            {
                return RectTransform.Of(counter.gameObject);
            }
        }
        throw new InvalidOperationException("No frame-rate read-out in the scene.");
    }

    private static Vector2 Centre(RectTransform r)
    {
        var b = Bounds(r);
        return new Vector2(b.x + b.width * 0.5f, b.y + b.height * 0.5f);
    }

    /// <summary>
    /// The upright box around all four corners. For a turned transform such as the arrow it is
    /// larger than the shape but has the same centre, which Centre relies on.
    /// </summary>
    private static Rect Bounds(RectTransform r)
    {
        var c = new Vector2[4];
        r.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min, max);
    }

    /// <summary>
    /// Allows for rounding when colours are stored: one step of an 8-bit channel is about 0.004, so
    /// two steps still match. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;
}
