using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Builds a level crossing: half barriers on both approaches, their "Train" zones, and the zone that works them.</summary>
/// <remarks>
/// Each arm carries a zone tagged "Train" over the approach lanes in front of it: lowered, it holds the traffic
/// before the arm; raised, it stands upright beside the kerb where no vehicle reaches it. The barrier's own zone
/// sits above every road vehicle and below nothing but the train's long zone, so only a passing train works it.
/// </remarks>
internal static class LevelCrossingBuilder
{
    public const float PivotHeight = 1f;

    /// <summary>The arm's pivot stands this far from the road's centre line, on the pavement.</summary>
    public const float PivotOffset = 7.8f;

    public const float ArmLength = 7.2f;
    public const float ZoneLength = 5f;

    /// <summary>Height band of the barrier's zone and the train's long zone: above any road vehicle and the train's body.</summary>
    public const float SensorBottom = 4.4f;
    public const float SensorTop = 7f;

    private static readonly Lazy<Mesh> boomMesh = new(() =>
    {
        var b = new MeshBuilder();
        const int stripes = 8;
        var piece = ArmLength / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var colour = i % 2 == 0 ? CityPalette.White : CityPalette.HospitalRed;
            b.AddBox(new Vector3(-ArmLength * 0.5f + piece * (i + 0.5f), 0f, 0f), new Vector3(piece, 0.12f, 0.12f), colour);
        }
        return b.Build("Barrier Arm");
    });

    private static readonly Lazy<Mesh> postMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(0.45f, 1.2f, 0.45f), CityPalette.White, bottom: false);
        b.AddBox(new Vector3(0f, 1.28f, 0f), new Vector3(0.3f, 0.16f, 0.3f), CityPalette.HospitalRed, bottom: false);
        return b.Build("Barrier Post");
    });

    public static Barier Build(Vector3 at, Transform parent, Transform furniture)
    {
        var root = new GameObject($"Level Crossing {at.X:0}");
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(at.X, 0f, at.Z);
        var barrier = root.AddComponent<Barier>();
        var sensor = root.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        sensor.center = new Vector3(0f, (SensorBottom + SensorTop) * 0.5f, 0f);
        sensor.size = new Vector3(CityLayout.RoadWidth, SensorTop - SensorBottom, CityLayout.Railway.Depth - 4f);

        var rail = CityLayout.Railway;
        // Northbound traffic keeps to the east half: its arm pivots on the east kerb and reaches west (a left arm,
        // raised at -90 degrees). Southbound traffic has the mirror image north of the rails.
        var south = Arm(root, furniture, new Vector3(PivotOffset, PivotHeight, rail.MinZ - 0.5f - at.Z), -1f);
        var north = Arm(root, furniture, new Vector3(-PivotOffset, PivotHeight, rail.MaxZ + 0.5f - at.Z), 1f);
        barrier.barrierLeft = [south];
        barrier.barrierRight = [north];
        return barrier;
    }

    /// <summary>An arm pivoting at a local point and reaching along x in <paramref name="reach"/>'s direction, raised.</summary>
    private static Transform Arm(GameObject root, Transform furniture, Vector3 pivot, float reach)
    {
        var arm = new GameObject(reach < 0f ? "Arm South" : "Arm North");
        arm.transform.SetParent(root.transform, false);
        arm.transform.localPosition = pivot;
        // Raised: a left arm (reaching -x) stands at -90 degrees, a right arm (reaching +x) at +90.
        arm.transform.localRotation = QuaternionUtil.Euler(0f, 0f, reach < 0f ? -90f : 90f);

        var boom = TrafficVehicleBuilder.AddMesh(arm, "Boom", boomMesh.Value, Color.White);
        boom.transform.localPosition = new Vector3(reach * (ArmLength * 0.5f + 0.2f), 0f, 0f);

        // In front of the arm for the traffic it holds: south of a south arm, north of a north one.
        var ahead = reach < 0f ? -1f : 1f;
        var zoneReach = ArmLength - 0.6f;
        TrafficLightBuilder.Zone(arm, TrafficCar.TrainTag,
            new Vector3(reach * (0.6f + zoneReach * 0.5f), -0.1f, ahead * ZoneLength * 0.5f),
            new Vector3(zoneReach, 1.4f, ZoneLength));

        var post = new GameObject("Barrier Post");
        post.transform.SetParent(furniture, false);
        post.transform.position = root.transform.position + new Vector3(pivot.X, CityLayout.LotHeight, pivot.Z);
        post.AddComponent<MeshFilter>().mesh = postMesh.Value;
        post.AddComponent<MeshRenderer>().isStatic = true;
        return arm.transform;
    }
}
