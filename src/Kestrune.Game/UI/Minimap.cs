using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Navigation;
using Kestrune.Game.Settings;

namespace Kestrune.Game.UI;

/// <summary>
/// The city map in a corner of the driving screen, centred on the player's vehicle, north up or (as a setting)
/// turned with the vehicle: the city picture slides under a mask, the route to the mission's point is drawn along
/// the roads, and the point is marked, held at the map's edge with its distance while it lies beyond. Hidden while
/// no vehicle is placed.
/// </summary>
/// <remarks>Map units are the canvas's reference units; world x runs right and world z up the map.</remarks>
public sealed class Minimap : Behaviour
{
    /// <summary>The whole map: frame, picture and markers.</summary>
    public GameObject? frame;

    /// <summary>The city picture, centred on <see cref="worldCentre"/> and sized to the city at <see cref="unitsPerMetre"/>.</summary>
    public RectTransform? background;

    public RectTransform? vehicleArrow;

    public RectTransform? targetMarker;

    /// <summary>The route's stretches, drawn in order; those the route does not need are hidden.</summary>
    public RectTransform[] routeSegments = [];

    /// <summary>Width of a drawn stretch of the route, in map units.</summary>
    public float routeWidth = 6f;

    /// <summary>The distance beside a marker held at the edge.</summary>
    public RectTransform? edgeLabel;

    public Text? edgeText;

    /// <summary>The mission's point and route; without one the marker shows the navigation waypoint.</summary>
    public RouteGuide? guide;

    /// <summary>The world point (x, z) under the picture's centre.</summary>
    public Vector2 worldCentre;

    /// <summary>Map units a metre: the map's side over the metres it spans.</summary>
    public float unitsPerMetre = 0.5f;

    /// <summary>Farthest a marker's centre may lie from the map's centre along either axis.</summary>
    public float edgeLimit = 90f;

    private int shownStep = -1;

    public bool TargetAtEdge { get; private set; }

    /// <summary>Whether the map turns with the vehicle; read from the settings every frame.</summary>
    public bool HeadingUp { get; private set; }

    /// <summary>The route's stretches drawn this frame.</summary>
    public int RouteSegmentsShown { get; private set; }

    /// <summary>Where a world point lies from the map's centre on the map as it is turned now, in map units.</summary>
    public Vector2 MapPoint(Vector3 world) => Turn(MapOffset(center, world, unitsPerMetre), turn);

    private Vector3 center;
    private float turn;

    /// <summary>Where <paramref name="to"/> lies on the map from <paramref name="from"/> at its centre: east right, north up.</summary>
    public static Vector2 MapOffset(Vector3 from, Vector3 to, float unitsPerMetre) =>
        new((to.X - from.X) * unitsPerMetre, (to.Z - from.Z) * unitsPerMetre);

    /// <summary>The heading of a forward direction on the ground, in radians clockwise from north.</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    /// <summary>The turn of an up-pointing arrow that points along a heading on a north-up map.</summary>
    public static Quaternion ArrowRotation(Vector3 forward) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Heading(forward));

    /// <summary>Turns a map offset counter-clockwise by <paramref name="radians"/>.</summary>
    public static Vector2 Turn(Vector2 offset, float radians)
    {
        if (radians == 0f)
        {
            return offset;
        }
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
    }

    /// <summary>An offset pulled in along its own direction until it lies inside the square of half-side <paramref name="limit"/>.</summary>
    public static Vector2 ClampToEdge(Vector2 offset, float limit)
    {
        var reach = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
        return reach <= limit ? offset : offset * (limit / reach);
    }

    protected override void Update()
    {
        var car = GameManagerBase.Instance.IsAlive() ? GameManagerBase.Instance.currentCar : null;
        if (!car.IsAlive())
        {
            frame?.SetActive(false);
            return;
        }
        frame?.SetActive(true);
        HeadingUp = PlayerSettings.MinimapHeadingUp.Read(Platform.Preferences);
        center = car.transform.position;
        var heading = Heading(car.transform.forward);
        // Heading up turns the world by the heading, so the vehicle's forward points up the map.
        turn = HeadingUp ? heading : 0f;
        var mapTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        if (background is not null)
        {
            background.anchoredPosition = MapPoint(new Vector3(worldCentre.X, 0f, worldCentre.Y));
            background.localRotation = mapTurn;
        }
        if (vehicleArrow is not null)
        {
            vehicleArrow.localRotation = HeadingUp ? Quaternion.Identity : ArrowRotation(car.transform.forward);
        }
        DrawRoute();
        PlaceTarget();
    }

    private void DrawRoute()
    {
        var shown = 0;
        var route = guide is not null && guide.Point is not null ? guide.Route : null;
        if (route is not null)
        {
            for (var i = 0; i + 1 < route.Count && shown < routeSegments.Length; i++)
            {
                var a = MapPoint(new Vector3(route[i].X, 0f, route[i].Y));
                var b = MapPoint(new Vector3(route[i + 1].X, 0f, route[i + 1].Y));
                var along = b - a;
                var length = along.Length();
                if (length < 0.01f)
                {
                    continue;
                }
                var segment = routeSegments[shown++];
                segment.anchoredPosition = (a + b) * 0.5f;
                // Half a width past each corner, so consecutive stretches meet without a notch.
                segment.sizeDelta = new Vector2(length + routeWidth, routeWidth);
                segment.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
                segment.gameObject.SetActive(true);
            }
        }
        for (var i = shown; i < routeSegments.Length; i++)
        {
            routeSegments[i].gameObject.SetActive(false);
        }
        RouteSegmentsShown = shown;
    }

    private void PlaceTarget()
    {
        Vector3 target;
        float distance;
        if (guide is not null && guide.Point is not null)
        {
            target = guide.TargetPosition;
            distance = guide.Distance;
        }
        else
        {
            var navigation = NavigationManager.Instance;
            var waypoint = navigation.IsAlive() ? navigation.currentTarget : null;
            if (!waypoint.IsAlive())
            {
                TargetAtEdge = false;
                targetMarker?.gameObject.SetActive(false);
                edgeLabel?.gameObject.SetActive(false);
                return;
            }
            target = waypoint.position;
            distance = Vector2.Distance(new Vector2(center.X, center.Z), new Vector2(target.X, target.Z));
        }
        var offset = MapPoint(target);
        var shown = ClampToEdge(offset, edgeLimit);
        TargetAtEdge = shown != offset;
        if (targetMarker is not null)
        {
            targetMarker.anchoredPosition = shown;
            targetMarker.gameObject.SetActive(true);
        }
        ShowEdgeDistance(shown, distance);
    }

    /// <summary>A marker held at the edge says how far the point is, beside the marker on the map's inner side.</summary>
    private void ShowEdgeDistance(Vector2 shown, float distance)
    {
        if (edgeLabel is null)
        {
            return;
        }
        edgeLabel.gameObject.SetActive(TargetAtEdge);
        if (!TargetAtEdge)
        {
            return;
        }
        // Below a marker on the upper half, above one on the lower; kept whole inside the map.
        var half = edgeLabel.sizeDelta * 0.5f;
        var gap = half.Y + 14f;
        var x = Math.Clamp(shown.X, -edgeLimit + half.X - 6f, edgeLimit - half.X + 6f);
        var y = shown.Y > 0f ? shown.Y - gap : shown.Y + gap;
        edgeLabel.anchoredPosition = new Vector2(x, y);
        var step = ObjectiveText.DistanceStep(distance);
        if (step != shownStep && edgeText is not null)
        {
            shownStep = step;
            edgeText.text = ObjectiveText.Distance(step);
        }
    }
}
