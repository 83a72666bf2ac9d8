using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Builds the traffic light of a crossing: two light groups with their zones, a centre zone, poles and lamps.</summary>
/// <remarks>
/// Group 1's zones stop the north and south approaches, group 2's the east and west ones. Each zone covers the
/// approach lanes just before the stop line; a vehicle sees it with the detection box ahead of it and halts short
/// of the line. The poles are static and go to the batched furniture; the lamps change colour and stay apart.
/// </remarks>
internal static class TrafficLightBuilder
{
    public const float ZoneLength = 5f;
    public const float ZoneWidth = 6.6f;
    public const float ZoneHeight = 3f;

    /// <summary>Where a light group is put while its zones must not stop anyone.</summary>
    public static readonly Vector3 Away = new(0f, -50f, 0f);

    private const float PoleHeight = 4.3f;
    private const float LampSpacing = 0.4f;

    private static readonly Lazy<Mesh> poleMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, PoleHeight * 0.5f, 0f), new Vector3(0.18f, PoleHeight, 0.18f), CityPalette.Pole, bottom: false);
        b.AddBox(new Vector3(0f, 3.75f, 0.02f), new Vector3(0.46f, 1.36f, 0.34f), TrafficMeshes.Skirt);
        return b.Build("Signal Pole");
    });

    /// <summary>One approach: the direction its traffic heads in, and the light group that stops it.</summary>
    private readonly record struct Approach(CrossingArms Arm, Vector3 Heading, int Group);

    private static readonly Approach[] Approaches =
    {
        new(CrossingArms.North, -Vector3.UnitZ, 1),
        new(CrossingArms.South, Vector3.UnitZ, 1),
        new(CrossingArms.East, -Vector3.UnitX, 2),
        new(CrossingArms.West, Vector3.UnitX, 2),
    };

    public static TrafficLight Build(Vector3 at, Transform parent, Transform furniture)
    {
        var crossing = CityLayout.CrossingAt(at.X, at.Z)
            ?? throw new InvalidOperationException($"No crossing at {at} for a traffic light.");
        var root = new GameObject($"Traffic Light {at.X:0},{at.Z:0}");
        root.transform.SetParent(parent, false);
        root.transform.position = crossing.Position;
        var light = root.AddComponent<TrafficLight>();
        light.light1 = Child(root, "Group 1");
        light.light2 = Child(root, "Group 2");
        light.light2.transform.localPosition = Away;
        Zone(root, TrafficCar.CentreTag, new Vector3(0f, ZoneHeight * 0.5f, 0f), new Vector3(CityLayout.RoadWidth, ZoneHeight, CityLayout.RoadWidth));

        var lamps = new[] { new LampLists(), new LampLists() };
        var stop = TrafficPlan.StopLineDistance(crossing.Position);
        foreach (var approach in Approaches)
        {
            if ((crossing.Arms & approach.Arm) == 0)
            {
                continue;
            }
            var group = approach.Group == 1 ? light.light1 : light.light2;
            var d = approach.Heading;
            var right = TrafficRoute.RightOf(d);
            var centre = -d * (stop + ZoneLength * 0.5f) + right * (CityLayout.RoadWidth * 0.25f) + new Vector3(0f, ZoneHeight * 0.5f, 0f);
            var size = d.X == 0f ? new Vector3(ZoneWidth, ZoneHeight, ZoneLength) : new Vector3(ZoneLength, ZoneHeight, ZoneWidth);
            Zone(group, TrafficCar.LightTag, centre, size);
            AddSignal(root, furniture, crossing.Position, d, stop, lamps[approach.Group - 1]);
        }

        var shown = root.AddComponent<TrafficLightLamps>();
        shown.light = light;
        (shown.red1, shown.amber1, shown.green1) = lamps[0].ToArrays();
        (shown.red2, shown.amber2, shown.green2) = lamps[1].ToArrays();
        return light;
    }

    /// <summary>A pole on the pavement to the right of the approach at its stop line, lamps facing the oncoming traffic.</summary>
    private static void AddSignal(GameObject root, Transform furniture, Vector3 crossing, Vector3 heading, float stop, LampLists lamps)
    {
        var foot = crossing - heading * stop + TrafficRoute.RightOf(heading) * (CityLayout.RoadWidth * 0.5f + 1.2f);
        foot.Y = CityLayout.LotHeight;
        var facing = QuaternionUtil.LookRotation(-heading);
        var pole = Child(furniture.gameObject, "Signal Pole");
        pole.transform.SetPositionAndRotation(foot, facing);
        pole.AddComponent<MeshFilter>().mesh = poleMesh.Value;
        pole.AddComponent<MeshRenderer>().isStatic = true;

        var face = foot + new Vector3(0f, 3.75f, 0f) - heading * 0.2f;
        lamps.Red.Add(Lamp(root, "Red", face + new Vector3(0f, LampSpacing, 0f), facing, TrafficLightLamps.RedDim));
        lamps.Amber.Add(Lamp(root, "Amber", face, facing, TrafficLightLamps.AmberDim));
        lamps.Green.Add(Lamp(root, "Green", face - new Vector3(0f, LampSpacing, 0f), facing, TrafficLightLamps.GreenDim));
    }

    private static MeshRenderer Lamp(GameObject root, string name, Vector3 position, Quaternion rotation, Color color)
    {
        var lamp = TrafficVehicleBuilder.AddMesh(root, "Lamp " + name, TrafficMeshes.Lamp, color, emissive: true);
        lamp.transform.SetPositionAndRotation(position, rotation);
        return lamp;
    }

    /// <summary>A static trigger with a tag, placed in its parent's space.</summary>
    public static GameObject Zone(GameObject parent, string tag, Vector3 localCentre, Vector3 size)
    {
        var zone = Child(parent, tag);
        zone.tag = tag;
        zone.transform.localPosition = localCentre;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return zone;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private sealed class LampLists
    {
        public List<MeshRenderer> Red { get; } = new();

        public List<MeshRenderer> Amber { get; } = new();

        public List<MeshRenderer> Green { get; } = new();

        public (MeshRenderer[], MeshRenderer[], MeshRenderer[]) ToArrays() => (Red.ToArray(), Amber.ToArray(), Green.ToArray());
    }
}
