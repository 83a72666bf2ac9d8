using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Vehicles;

/// <summary>Where each road vehicle's camera anchors stand and look, against its drawn body, in the vehicle's own frame.</summary>
public sealed class CameraAnchorTests
{
    // The near plane's reach: a camera closer than this to the body would show its inside.
    private const float NearMargin = 0.3f;

    public static TheoryData<CarType> RoadTypes() => HandlingTests.RoadTypes();

    [Theory]
    [MemberData(nameof(RoadTypes))]
    public void EveryViewStandsOutsideTheBodyAndLooksAtTheRoadItIsDrivenOnto(CarType type)
    {
        var g = new ProvingGround();
        g.Place(type);
        var car = g.Car.transform;
        var (min, max) = BodyBounds(g.Car, type);
        var point = g.Physics.cameraPoint!;

        foreach (var anchor in new[] { point.back!, point.backTop!, point.hood!, point.reversePoint! })
        {
            var at = car.InverseTransformPoint(anchor.position);
            Assert.False(Inside(at, min - new Vector3(NearMargin), max + new Vector3(NearMargin)), $"{anchor.gameObject.name} at {at} is in the body {min}..{max}");
        }

        // The views from behind look at the road past the nose, over the roof; the reverse pose at the road behind the tail.
        foreach (var anchor in new[] { point.back!, point.backTop! })
        {
            var ground = LookedAt(car, anchor, min, max);
            Assert.InRange(ground.Z, max.Z + 2f, max.Z + 40f);
        }
        var behind = LookedAt(car, point.reversePoint!, min, max);
        Assert.InRange(behind.Z, min.Z - 20f, min.Z - 2f);
    }

    /// <summary>Where the middle of the view meets the ground, after checking the sight line misses the body.</summary>
    private static Vector3 LookedAt(Transform car, Transform anchor, Vector3 min, Vector3 max)
    {
        var from = car.InverseTransformPoint(anchor.position);
        var direction = car.InverseTransformDirection(anchor.forward);
        Assert.True(direction.Y < -0.05f, $"{anchor.gameObject.name} does not look down at the road");
        var ground = from + direction * (-from.Y / direction.Y);
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var p = Vector3.Lerp(from, ground, t);
            Assert.False(Inside(p, min, max), $"{anchor.gameObject.name} looks through the body at {p}");
        }
        return ground;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    /// <summary>The drawn body's box, in the vehicle's frame.</summary>
    private static (Vector3 Min, Vector3 Max) BodyBounds(GameObject car, CarType type)
    {
        var body = car.transform.Find(type + "Body")!;
        var mesh = body.GetComponent<MeshFilter>()!.mesh!;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = body.localPosition + Vector3.Transform(v, body.localRotation);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
