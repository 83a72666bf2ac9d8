/*
 * Measures colliders from outside by casting rays at them and comparing the hit distance with one
 * worked out from size, scale and placement. Each test builds objects, adds them to a HeadlessHost
 * and steps it before querying, so that the physics has taken in the current transforms. The last
 * test instead runs a whole small scene twice and compares where the car ends.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Physics;

/// <summary>Each collider kind has the size, axis and placement its fields and transform say.</summary>
public sealed class ColliderShapeTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The ray starts 10 from the origin and points back at it, so the result is 10 minus how far
    /// the shape reaches along the axis.
    /// </summary>
    private float DistanceAlong(Vector3 axis)
    {
        host.Step();
        Assert.True(PhysicsQuery.Raycast(axis * 10f, -axis, out var hit, 20f));
        return hit.distance;
    }

    [Theory]
    [InlineData(0, 0, 7f)]
    [InlineData(0, 1, 9.5f)]
    [InlineData(0, 2, 9.5f)]
    [InlineData(1, 0, 9.5f)]
    [InlineData(1, 1, 7f)]
    [InlineData(2, 2, 7f)]
    [InlineData(2, 1, 9.5f)]
    public void ACapsuleRunsAlongItsDirection(int direction, int rayAxis, float distance)
    {
        var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
        capsule.direction = direction;
        capsule.height = 6f;
        host.Add(capsule.gameObject);

        var axis = rayAxis == 0 ? Vector3.UnitX : rayAxis == 1 ? Vector3.UnitY : Vector3.UnitZ;

        // The height of 6 includes the round ends, so the long axis reaches 3 and gives 7. Across
        // it only the radius of 0.5 counts, giving 9.5.
        Assert.Equal(distance, DistanceAlong(axis), 3);
    }

    [Fact]
    public void ColliderCentreAndObjectScaleAndRotationPlaceTheShape()
    {
        var obj = new GameObject("Sphere");
        obj.transform.position = new Vector3(0f, 1f, 0f);
        obj.transform.localScale = new Vector3(2f, 2f, 2f);
        obj.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.center = new Vector3(1f, 0f, 0f);
        host.Add(obj);

        // The centre (1, 0, 0) scaled by 2 and turned about z lands at (0, 2, 0) from the object: y = 3, radius 1.
        Assert.Equal(10f - 4f, DistanceAlong(Vector3.UnitY), 3);
    }

    [Fact]
    public void ABoxSetHoldsEachOfItsBoxes()
    {
        var city = new GameObject("City");
        city.transform.position = new Vector3(0f, 0f, 100f);
        var set = city.AddComponent<StaticBoxSetCollider>();
        set.AddBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), Quaternion.Identity);
        // The quarter turn lays the 6 long side along x, so the top is at 0.5 and the ray travels
        // 9.5; unturned it would travel 7.
        set.AddBox(new Vector3(20f, 0f, 0f), new Vector3(1f, 6f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        host.Add(city);
        host.Step();

        Assert.True(PhysicsQuery.Raycast(new Vector3(0f, 10f, 100f), -Vector3.UnitY, out var first, 20f));
        Assert.True(PhysicsQuery.Raycast(new Vector3(20f, 10f, 100f), -Vector3.UnitY, out var second, 20f));

        Assert.Equal(8f, first.distance, 3);
        Assert.Equal(9.5f, second.distance, 3);
        // A hit reports the set as a whole, not the single box that was struck.
        Assert.Same(set, second.collider);
        Assert.Equal(ShapeKind.Mesh, set.shapeKind);
    }

    [Fact]
    public void AStaticColliderFollowsItsMovedObject()
    {
        var group = new GameObject("LightGroup");
        var zone = PhysicsScene.Box("Barrier", Vector3.Zero, Vector3.One);
        zone.transform.SetParent(group.transform, false);
        host.Add(group);
        Assert.Equal(9.5f, DistanceAlong(Vector3.UnitY), 3);

        // The parent is moved, not the zone itself, so the collider has to notice a change above
        // it in the hierarchy.
        group.transform.localPosition = new Vector3(0f, -50f, 0f);
        host.Step();

        // The ray ends at y = -10, far above the box's new place, so a hit could only come from a
        // shape left behind.
        Assert.False(PhysicsQuery.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void TwoRunsOfTheSameSceneInOneProcessAgree()
    {
        // Everything is built anew inside, and being static the function can capture nothing, so
        // the runs share no objects through this test.
        static Vector3 Run()
        {
            var host = new HeadlessHost();
            PhysicsScene.Ground(host);
            var car = new TestCar(new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            host.Add(car.Root);
            for (var i = 0; i < 4; i++)
            {
                // The unit crates rise by 1.1 and shift by 0.3 each, leaving gaps of 0.1 so that
                // they fall onto one another.
                var crate = PhysicsScene.Box("Crate" + i, new Vector3(i * 0.3f, 2f + i * 1.1f, 8f), Vector3.One);
                PhysicsScene.AddBody(crate, mass: 30f);
                host.Add(crate);
            }
            car.Drive(0.5f, 0f, 0.3f);
            host.RunFor(4f);
            return car.Root.transform.position;
        }

        // Compared without tolerance: the slightest difference in the simulation between the runs
        // fails the test.
        Assert.Equal(Run(), Run());
    }
}
