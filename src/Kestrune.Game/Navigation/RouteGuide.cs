using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Navigation;

/// <summary>
/// Follows the running mission for the driving screen: which point the player is to reach now, and the shortest
/// route to it along the roads, found again a few times a second; a route that begins by turning round is taken only
/// when going on is much longer. The objective line, the turn cue, the minimap and the 3D arrow all read it, so
/// they never tell different ways.
/// </summary>
public sealed class RouteGuide : Behaviour, IArrowGuide
{
    /// <summary>How often the route is found again while the vehicle moves.</summary>
    public const float RefreshSeconds = 0.25f;

    /// <summary>Closer than this along the route, the task gives way to stopping in the zone.</summary>
    public const float StopDistance = 30f;

    public RoadNetwork? roads;

    private readonly List<Vector2> route = new(64);
    private RouteFinder? finder;
    private float untilRefresh;

    /// <summary>The point to reach now, or null while no mission is being driven.</summary>
    public CheckPoint? Point { get; private set; }

    /// <summary>Where the point's stop zone lies.</summary>
    public Vector3 TargetPosition { get; private set; }

    /// <summary>The route's corners from the vehicle's road to the point's, on the ground (world x, z).</summary>
    public IReadOnlyList<Vector2> Route => route;

    /// <summary>Length of <see cref="Route"/> in metres; infinity while there is none.</summary>
    public float Distance { get; private set; } = float.PositiveInfinity;

    /// <summary>The task at <see cref="Point"/>, or null without one.</summary>
    public string? Task => Point is null ? null : ObjectiveText.Task(Point.missionType, Point.pointType);

    public bool Guiding => Point is not null;

    /// <summary>The route's next turn from where the vehicle was when the route was found.</summary>
    public NextTurn Turn { get; private set; }

    /// <summary>
    /// Where the 3D arrow aims on the ground (x, z): a little way along the route, kept in the vehicle's lane, so it
    /// points where the minimap's line goes; the zone itself once that is closer.
    /// </summary>
    public Vector2 AimPoint { get; private set; }

    /// <summary>Closer than this along the route, with no turn left to take, the zone's bay is in plain sight ahead.</summary>
    public const float ZoneInSightDistance = 60f;

    /// <summary>The zone lies straight ahead within sight: the bay shows the way from here, not the arrow.</summary>
    public bool ZoneInSight => Point is not null && (Arriving || (Turn.Kind == TurnKind.None && Distance < ZoneInSightDistance));

    /// <summary>Within reach of the zone: time to stop in it rather than drive on.</summary>
    public bool Arriving => Distance < StopDistance;

    protected override void Update()
    {
        var car = GameManagerBase.Instance.IsAlive() ? GameManagerBase.Instance.currentCar : null;
        var point = car.IsAlive() ? CurrentPoint() : null;
        if (point is null)
        {
            Clear();
            return;
        }
        untilRefresh -= Time.deltaTime;
        if (!ReferenceEquals(point, Point) || untilRefresh <= 0f)
        {
            Point = point;
            untilRefresh = RefreshSeconds;
            FindRoute(car!.transform.position, car.transform.forward, point.missionPoint.transform.position);
        }
    }

    /// <summary>The active point of the running mission, the end point before the check point.</summary>
    private static CheckPoint? CurrentPoint()
    {
        var missions = MissionManager.Instance;
        var mission = missions.IsAlive() ? missions.currentMission : null;
        if (mission is null)
        {
            return null;
        }
        return Active(mission.endPoint) ?? Active(mission.checkPoint);
    }

    private static CheckPoint? Active(CheckPoint[] points)
    {
        foreach (var point in points)
        {
            if (point.IsAlive() && point.gameObject.activeSelf && point.missionPoint.IsAlive())
            {
                return point;
            }
        }
        return null;
    }

    private void FindRoute(Vector3 from, Vector3 facing, Vector3 to)
    {
        TargetPosition = to;
        var target = new Vector2(to.X, to.Z);
        var heading = new Vector2(facing.X, facing.Z);
        if (roads is null)
        {
            route.Clear();
            Distance = Vector2.Distance(new Vector2(from.X, from.Z), target);
        }
        else
        {
            finder ??= new RouteFinder(roads);
            Distance = finder.Find(new Vector2(from.X, from.Z), target, route, heading);
        }
        Turn = RouteCue.Next(route, heading);
        // The route runs down the road's middle; aimed from the vehicle's own lane, so that on a straight road the
        // arrow points straight on rather than across towards the centre line.
        AimPoint = route.Count >= 2 && Distance > RouteCue.AimAhead
            ? RouteCue.PointAlong(route, RouteCue.AimAhead) + (new Vector2(from.X, from.Z) - route[0])
            : target;
    }

    private void Clear()
    {
        if (Point is null && route.Count == 0)
        {
            return;
        }
        Point = null;
        route.Clear();
        Distance = float.PositiveInfinity;
        Turn = default;
        untilRefresh = 0f;
    }
}
