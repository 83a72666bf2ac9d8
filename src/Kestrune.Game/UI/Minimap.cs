using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Game.UI;

/// <summary>
/// The city map in a corner of the driving screen, north up and centred on the player's vehicle: the city picture
/// slides under a mask, the vehicle's arrow turns with its heading, and the navigation target is marked, held at
/// the map's edge while it lies beyond. Hidden while no vehicle is placed.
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

    /// <summary>The world point (x, z) under the picture's centre.</summary>
    public Vector2 worldCentre;

    /// <summary>Map units a metre: the map's side over the metres it spans.</summary>
    public float unitsPerMetre = 0.5f;

    /// <summary>Farthest a marker's centre may lie from the map's centre along either axis.</summary>
    public float edgeLimit = 90f;

    public bool TargetAtEdge { get; private set; }

    /// <summary>Where <paramref name="to"/> lies on the map from <paramref name="from"/> at its centre: east right, north up.</summary>
    public static Vector2 MapOffset(Vector3 from, Vector3 to, float unitsPerMetre) =>
        new((to.X - from.X) * unitsPerMetre, (to.Z - from.Z) * unitsPerMetre);

    /// <summary>The heading of a forward direction on the ground, in radians clockwise from north.</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    /// <summary>The turn of an up-pointing arrow that points along a heading on a north-up map.</summary>
    public static Quaternion ArrowRotation(Vector3 forward) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Heading(forward));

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
        var position = car.transform.position;
        if (background is not null)
        {
            background.anchoredPosition = MapOffset(position, new Vector3(worldCentre.X, 0f, worldCentre.Y), unitsPerMetre);
        }
        if (vehicleArrow is not null)
        {
            vehicleArrow.localRotation = ArrowRotation(car.transform.forward);
        }
        PlaceTarget(position);
    }

    private void PlaceTarget(Vector3 position)
    {
        var navigation = NavigationManager.Instance;
        var target = navigation.IsAlive() ? navigation.currentTarget : null;
        if (!target.IsAlive())
        {
            TargetAtEdge = false;
            targetMarker?.gameObject.SetActive(false);
            return;
        }
        var offset = MapOffset(position, target.position, unitsPerMetre);
        var shown = ClampToEdge(offset, edgeLimit);
        TargetAtEdge = shown != offset;
        if (targetMarker is not null)
        {
            targetMarker.anchoredPosition = shown;
            targetMarker.gameObject.SetActive(true);
        }
    }
}
