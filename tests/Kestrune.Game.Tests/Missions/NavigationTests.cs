/*
 * Steps NavigationManager frame by frame through a city of three areas laid out along x, and
 * checks which waypoint and start area it reports. The constructor builds the areas, the arrow, a
 * vehicle and a target. Each test calls MissionStart, places vehicle and target, and sets
 * startPoint and endTarget on the areas by hand, so no trigger contact is needed. Area fills the
 * dictionary that Place reads, so the areas must exist before anything is placed.
 */
using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Missions;

public sealed class NavigationTests
{
    private readonly HeadlessHost host = new();
    private readonly NavigationManager navigation;
    private readonly Dictionary<string, MissionArea> areas = new();
    private readonly GameObject car;
    private readonly GameObject target;
    private readonly GameObject arrow;

    // Table order as in the city: centre areas first, the island last; C2 is the last centre area.
    public NavigationTests()
    {
        var root = new GameObject("Navigation");
        navigation = root.AddComponent<NavigationManager>();
        var arrowHolder = new GameObject("ArrowHolder");
        arrow = new GameObject("Arrow");
        arrowHolder.AddComponent<MissionArrow>().arrow = arrow;
        host.Add(arrow);
        host.Add(arrowHolder);
        navigation.missionArea = [Area("C1", CityArea.Center, 1000f), Area("C2", CityArea.Center, 2000f), Area("I", CityArea.Island, 3000f)];
        host.Add(root);
        car = host.Add(new GameObject("Car") { tag = "Car" });
        target = host.Add(new GameObject("T") { tag = "MissionPoint" });
        // One frame passes before a test body begins, so MissionStart is called on a manager that
        // has already updated once.
        host.Step();
    }

    /// <summary>
    /// Each frame after the two finding frames, the waypoint and the start area; after each frame the vehicle
    /// is put onto the waypoint it was shown, so every waypoint is reached on the frame after it appears.
    /// </summary>
    [Theory]
    [InlineData("C1", "C1", "T@C1 T@C1")]
    [InlineData("C1", "C2", "EC2@C1 EC2@C2 EC2@C2 T@C2 T@C2")]
    [InlineData("I", "C1", "XI@I XI@C2 XC2@C2 XC2@C1 EC1@C1 T@C1")]
    [InlineData("I", "C2", "XI@I XI@C2 T@C2")]
    [InlineData("C2", "I", "EI@C2 EI@I EI@I T@I")]
    public void RoutesSwitchWaypointsOnTheFramesTheyAreReached(string carArea, string targetArea, string expected)
    {
        navigation.MissionStart();
        Place(target, targetArea, 500f);
        areas[targetArea].endTarget = target;
        Place(car, carArea, 700f);
        areas[carArea].startPoint = car;

        // The first frame finds the target's area, the second the vehicle's, and a waypoint
        // appears only on the third. The asserts pin that order.
        host.Step();
        Assert.Same(areas[targetArea], navigation.targetarea);
        Assert.Null(navigation.startArea);
        host.Step();
        Assert.Same(areas[carArea], navigation.startArea);
        Assert.Null(navigation.currentTarget);

        var seen = new List<string>();
        foreach (var _ in expected.Split(' '))
        {
            host.Step();
            var waypoint = navigation.currentTarget!;
            seen.Add(waypoint.gameObject.name + "@" + AreaName(navigation.startArea));
            // Moving after the entry is recorded means the arrival is noticed on the next step,
            // not this one.
            car.transform.position = waypoint.position;
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AfterAChangeOfTargetTheReachedAreaIsTheStartWithoutTheVehicleEnteringAgain()
    {
        navigation.MissionStart();
        Place(target, "C2", 500f);
        areas["C2"].endTarget = target;
        Place(car, "C2", 520f);
        areas["C2"].startPoint = car;
        // Two frames find the areas and the third picks the waypoint, which is the target itself
        // as both lie in C2.
        host.Steps(3);
        Assert.Same(target.transform, navigation.currentTarget);

        navigation.ChangeTarget();
        var next = host.Add(new GameObject("T2") { tag = "MissionPoint" });
        Place(next, "C1", 500f);
        // Only the new target's area is set; startPoint is left alone, so C2 can become the start
        // area only from what the manager already knows.
        areas["C1"].endTarget = next;
        host.Steps(2);

        Assert.Same(areas["C2"], navigation.startArea);
        Assert.Equal("XC2", navigation.currentTarget!.gameObject.name);
    }

    [Fact]
    public void WhilePausedTheArrowIsHiddenButTheWaypointKeepsUpdating()
    {
        navigation.MissionStart();
        Place(target, "C1", 500f);
        areas["C1"].endTarget = target;
        Place(car, "C1", 0f);
        areas["C1"].startPoint = car;
        navigation.Pause = true;
        host.Steps(3);

        Assert.False(arrow.activeSelf);
        Assert.Same(target.transform, navigation.currentTarget);
        navigation.Pause = false;
        // The arrow gets 60 frames to come back and swing round. A dot product above 0.999 means
        // it points within about 2.6 degrees of the target.
        host.Steps(60);
        Assert.True(arrow.activeSelf);
        var toTarget = Vector3.Normalize(target.transform.position - arrow.transform.position);
        Assert.True(Vector3.Dot(arrow.transform.forward, toTarget) > 0.999f);
    }

    /// <summary>
    /// The exit waypoint lies 100 units past the entry one, EC1 at 1000 and XC1 at 1100, so
    /// reaching one does not count as reaching the other. The E and X prefixes are what the
    /// expected route strings spell out.
    /// </summary>
    private MissionArea Area(string name, CityArea kind, float x)
    {
        var obj = new GameObject(name);
        var area = obj.AddComponent<MissionArea>();
        area.cityArea = kind;
        area.enterTarget = Waypoint("E" + name, x);
        area.localtarget = Waypoint("X" + name, x + 100f);
        areas[name] = area;
        host.Add(obj);
        return area;
    }

    /// <summary>
    /// Waypoints lie on z = 0 while Place uses z = 300, so a freshly placed vehicle has not reached
    /// any of them.
    /// </summary>
    private GameObject Waypoint(string name, float x)
    {
        var obj = host.Add(new GameObject(name));
        obj.transform.position = new Vector3(x, 0f, 0f);
        return obj;
    }

    // Areas lie 1000 units apart along x, far beyond the 50-unit switch distance.
    private void Place(GameObject obj, string area, float offset) =>
        obj.transform.position = new Vector3(areas[area].enterTarget!.transform.position.X + offset, 0f, 300f);

    /// <summary>
    /// A missing start area becomes "-", so it shows up in the compared string instead of throwing.
    /// </summary>
    private static string AreaName(MissionArea? area) => area is null ? "-" : area.gameObject.name;
}
