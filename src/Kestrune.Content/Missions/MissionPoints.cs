using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Missions;

/// <summary>Builds the start poses, checkpoints and stop zones of one mission type under a group object.</summary>
internal static class MissionPoints
{
    public const string MarkerTag = "MissionPoint";

    /// <summary>The stop zone across and along the kerb lane: the lane and a little more, long enough for a bus.</summary>
    public static readonly Vector3 ZoneSize = new(6f, 4f, 16f);

    /// <summary>Width of the bay's painted edge: wide enough to read from the chase camera's low angle.</summary>
    public const float EdgeWidth = 0.5f;

    /// <summary>Height of the posts at the bay's corners and sides, about a car's roof.</summary>
    public const float PostHeight = 1.4f;

    private const float ExitOffset = 1.6f;

    // The guidance colour, as the arrow and the minimap's route: the one thing in the city that says "here".
    private static readonly Color MarkerColor = UI.Palette.Guidance;
    private static readonly Color PostTop = new(0.85f, 1f, 0.85f);

    /// <summary>The mission entry of a set, its objects parented under <paramref name="group"/>.</summary>
    public static Mission Build(MissionSet set, Template[] characters, GameObject group)
    {
        var type = set.Type;
        var mission = new Mission
        {
            MissionName = type.ToString(),
            missionType = type,
            startPoint = new MissionPoint[set.Starts.Length],
            checkPoint = new CheckPoint[set.Checks.Length],
            endPoint = new CheckPoint[set.Ends.Length],
        };
        for (var i = 0; i < set.Starts.Length; i++)
        {
            mission.startPoint[i] = StartPoint($"{type} Start {i}", set.Starts[i], group);
        }
        for (var i = 0; i < set.Checks.Length; i++)
        {
            mission.checkPoint[i] = CheckPoint($"{type} Check {i}", type, MissionPointType.CheckPoint, set.Checks[i], set.CheckDepth, characters, group);
        }
        for (var i = 0; i < set.Ends.Length; i++)
        {
            mission.endPoint[i] = CheckPoint($"{type} End {i}", type, MissionPointType.EndPoint, set.Ends[i], set.EndDepth, characters, group);
        }
        return mission;
    }

    /// <summary>Only the pose of a start point is used; it stays switched off.</summary>
    private static MissionPoint StartPoint(string name, KerbPoint stop, GameObject group)
    {
        var obj = Child(group, name);
        obj.transform.SetPositionAndRotation(stop.Position, stop.Rotation);
        obj.SetActive(false);
        return obj.AddComponent<MissionPoint>();
    }

    /// <remarks>
    /// The checkpoint joins the scene active, because its creation hook is what switches it off; its zone
    /// joins switched off and is switched on with it. The zone carries the marker tag, a kinematic body so
    /// that the navigation areas (static triggers) notice it, and the ring that shows the player where to stop.
    /// </remarks>
    private static CheckPoint CheckPoint(
        string name, CarType type, MissionPointType role, KerbPoint stop, float depth, Template[] characters, GameObject group)
    {
        var zoneObject = Child(group, name + " Zone");
        zoneObject.tag = MarkerTag;
        zoneObject.transform.SetPositionAndRotation(stop.Position, stop.Rotation);
        var body = zoneObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = zoneObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, ZoneSize.Y * 0.5f, 0f);
        box.size = ZoneSize;
        var zone = zoneObject.AddComponent<MissionPoint>();
        var marker = Child(zoneObject, "Marker");
        marker.AddComponent<MeshFilter>().mesh = VehicleBodies.Cached("MissionMarker", MarkerMesh);
        marker.AddComponent<MeshRenderer>().material = new Material(Color.White, "Mission Marker") { Emissive = true };
        zoneObject.SetActive(false);

        var obj = Child(group, name);
        obj.transform.SetPositionAndRotation(stop.Position, stop.Rotation);
        var spot = Child(obj, "Spot");
        var spotPosition = MissionTable.Spot(stop, depth);
        // Facing the road, so a fire or a waiting figure turns to the street.
        spot.transform.SetPositionAndRotation(spotPosition, Facing(stop.Position - spotPosition));
        var checkPoint = obj.AddComponent<CheckPoint>();
        checkPoint.missionType = type;
        checkPoint.pointType = role;
        checkPoint.missionPoint = zone;
        checkPoint.characters = characters;
        checkPoint.point = spot.transform;
        // Just clear of the widest body, so a leaving figure is not seen walking out through the roof.
        checkPoint.exitOffset = ExitOffset;
        return checkPoint;
    }

    /// <summary>
    /// The stop zone's bay drawn to the trigger's own footprint, so inside the lines is inside the zone: a broad edge
    /// and stripes across it on the road, posts at its corners and halfway along its sides that stand out from behind the vehicle, and a
    /// beacon high above it to be seen from afar.
    /// </summary>
    private static Mesh MarkerMesh()
    {
        var b = new MeshBuilder();
        var half = new Vector2(ZoneSize.X * 0.5f, ZoneSize.Z * 0.5f);
        const float y = 0.08f;
        const float thick = 0.1f;
        // Long sides, then the ends between them.
        b.AddBox(new Vector3(-half.X + EdgeWidth * 0.5f, y, 0f), new Vector3(EdgeWidth, thick, ZoneSize.Z), MarkerColor, bottom: false);
        b.AddBox(new Vector3(half.X - EdgeWidth * 0.5f, y, 0f), new Vector3(EdgeWidth, thick, ZoneSize.Z), MarkerColor, bottom: false);
        b.AddBox(new Vector3(0f, y, -half.Y + EdgeWidth * 0.5f), new Vector3(ZoneSize.X - 2f * EdgeWidth, thick, EdgeWidth), MarkerColor, bottom: false);
        b.AddBox(new Vector3(0f, y, half.Y - EdgeWidth * 0.5f), new Vector3(ZoneSize.X - 2f * EdgeWidth, thick, EdgeWidth), MarkerColor, bottom: false);
        // Stripes across the bay: lines across the view still read at the chase camera's grazing angle.
        var stripe = new Color(MarkerColor.r * 0.8f, MarkerColor.g * 0.8f, MarkerColor.b * 0.8f);
        for (var z = -half.Y + 2f; z < half.Y - 1f; z += 2f)
        {
            b.AddBox(new Vector3(0f, y - 0.02f, z), new Vector3(ZoneSize.X - 2f * EdgeWidth, thick, 0.5f), stripe, bottom: false);
        }
        const float post = 0.4f;
        const float tip = 0.3f;
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-1f, 0f, 1f])
            {
                var foot = new Vector3(x * (half.X - post * 0.5f), 0f, z * (half.Y - post * 0.5f));
                b.AddBox(foot + new Vector3(0f, (PostHeight - tip) * 0.5f, 0f), new Vector3(post, PostHeight - tip, post), MarkerColor, bottom: false);
                b.AddBox(foot + new Vector3(0f, PostHeight - tip * 0.5f, 0f), new Vector3(post, tip, post), PostTop, bottom: false);
            }
        }
        b.AddBox(new Vector3(0f, 22f, 0f), new Vector3(0.6f, 32f, 0.6f), MarkerColor, bottom: false);
        return b.Build("MissionMarker");
    }

    private static Quaternion Facing(Vector3 forward) => QuaternionUtil.LookRotation(forward with { Y = 0f });

    private static GameObject Child(GameObject parent, string name)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform, false);
        return obj;
    }
}
