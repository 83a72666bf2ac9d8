/*
 * Places real vehicle templates on a proving ground and checks the parts that other systems look
 * up on them, then whether a second placement rebuilds the vehicle. The road and helicopter
 * theories take their rows from type lists, so a type added to a list is covered without a new
 * test. Each test builds its own ground and lets frames run before it reads the vehicle, because
 * wheel contact and movement only come from simulated steps.
 */
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Vehicles;
using Xunit.Abstractions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Vehicles;

/// <summary>Every template carries what the game manager, the driving model, the camera and the sirens rely on.</summary>
public sealed class VehicleTemplateTests(ITestOutputHelper output)
{
    /// <summary>
    /// MemberData looks the name up on this class, so the list shared with the handling tests is
    /// forwarded here.
    /// </summary>
    public static TheoryData<CarType> RoadTypes() => HandlingTests.RoadTypes();

    public static TheoryData<CarType> HelicopterTypes()
    {
        var data = new TheoryData<CarType>();
        foreach (var type in VehicleTemplates.HelicopterTypes)
        {
            data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RoadTypes))]
    public void ARoadVehicleCarriesItsWheelsAnchorsSoundsAndLights(CarType type)
    {
        var g = new ProvingGround();
        // Place also runs 1.5 seconds of frames, which gives the wheels time to settle; the
        // grounded check further down depends on it.
        g.Place(type);
        var car = g.Car;
        var physics = g.Physics;
        var body = g.Body;

        Assert.Equal("Car", car.tag);
        Assert.Equal(type, physics.carType);
        Assert.True(body.enableCcd && body.mass > 500f);
        Assert.True(body.centerOfMass.Y > 0f && body.centerOfMass.Y < 1f);
        // The search returns children's colliders too, so the reference comparison insists on a
        // solid one on the root object itself.
        Assert.Contains(car.GetComponentsInChildren<BoxCollider>(), c => !c.isTrigger && ReferenceEquals(c.gameObject, car));

        Assert.True(physics.frontWheels.Length >= 2 && physics.backWheels.Length >= 2);
        Assert.Equal(physics.frontWheels.Length, physics.frontWheelsMesh.Length);
        Assert.Equal(physics.backWheels.Length, physics.backWheelsMesh.Length);
        foreach (var mesh in physics.frontWheelsMesh.Concat(physics.backWheelsMesh))
        {
            Assert.NotNull(mesh.gameObject.GetComponent<MeshFilter>()!.mesh);
            Assert.True(mesh.IsChildOf(car.transform));
        }
        Assert.All(physics.frontWheels.Concat(physics.backWheels), w => Assert.True(w.isGrounded));
        Assert.True(physics.maxSpeed > 0f && physics.maxHp > 0f && physics.brakeTorque > 0f);

        var point = car.GetComponent<VehicleReferance>()!.cameraPoint!;
        Assert.Same(point, physics.cameraPoint);
        // These three anchors must be direct children of the camera point, while the reverse point
        // may hang anywhere below the car.
        foreach (var anchor in new[] { point.hood, point.back, point.backTop })
        {
            Assert.Same(point.transform, anchor!.parent);
        }
        Assert.True(point.reversePoint!.IsChildOf(car.transform));

        var carGroup = AudioEngine.For(g.Host.Loop).Mixer.Car;
        Assert.NotNull(physics.hornSound);
        Assert.All(car.GetComponentsInChildren<AudioSource>(), s => Assert.Same(carGroup, s.outputAudioMixerGroup));
        Assert.True(physics.idlesoundAudio!.isPlaying && physics.skidSoundAudio!.isPlaying);

        // Comparing for equality tests both directions: a police car without a siren loop or alarm
        // fails, and so does a taxi that has either.
        var emergency = type is CarType.Ambulance or CarType.Fire or CarType.Police;
        var alarm = car.GetComponent<AlarmSignal>();
        Assert.Equal(emergency, physics.loopSound is not null);
        Assert.Equal(emergency, alarm is not null);
        if (alarm is not null)
        {
            Assert.True(physics.loopAudio!.isPlaying && alarm.start);
            Assert.NotSame(alarm.LMesh, alarm.RMesh);
            Assert.True(alarm.LMesh!.transform.localPosition.X < alarm.RMesh!.transform.localPosition.X, "the blue lamp is the left one");
        }

        var triangles = 0;
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>())
        {
            triangles += filter.mesh!.TriangleCount;
        }
        // The sum covers the meshes of the whole hierarchy, wheels included, and both bounds are
        // allowed: 2500 passes, 2501 fails.
        Assert.InRange(triangles, 100, 2500);
        output.WriteLine($"{type}: {physics.frontWheels.Length + physics.backWheels.Length} wheels, {triangles} triangles");
    }

    [Theory]
    [MemberData(nameof(HelicopterTypes))]
    public void AHelicopterCanBePlacedFollowedAndFlown(CarType type)
    {
        var g = new ProvingGround();
        // Starts 30 units up with no input. After one second the height may differ by at most 0.5,
        // so the helicopter has to hold itself in the air rather than fall.
        g.Systems.GameManager.EnableCar(type.ToString(), new System.Numerics.Vector3(0f, 30f, 0f), System.Numerics.Quaternion.Identity);
        g.Run(1f);
        var heli = g.Car;

        Assert.Equal("Car", heli.tag);
        var physics = heli.GetComponent<HelicopterPhysics>()!;
        Assert.Same(g.Input, physics.input);
        Assert.Same(heli.GetComponent<Rigidbody>(), physics.rigi);
        Assert.NotEmpty(heli.GetComponentsInChildren<HelicopterRotor>());
        Assert.NotNull(heli.GetComponent<VehicleReferance>()!.cameraPoint!.back);
        Assert.InRange(heli.transform.position.Y, 29.5f, 30.5f);

        // The identity rotation points the nose along +Z and the start is at Z 0, so flying
        // forward shows up as a growing Z.
        g.Input.GasDown();
        g.Run(3f);
        Assert.True(heli.transform.position.Z > 5f);
    }

    [Fact]
    public void EachPlacementBuildsAFreshVehicle()
    {
        var g = new ProvingGround();
        g.Place(CarType.Taxi);
        var first = g.Car;
        var firstMesh = first.GetComponentInChildren<MeshFilter>()!.mesh;
        g.Place(CarType.Taxi);

        // The old reference is kept across the second placement to show that the vehicle is
        // replaced, not moved.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first.GetComponent<CarPhysics>(), g.Physics);
        // Only the objects are new: both taxis must point at the same mesh instance, so placing a
        // vehicle again does not build its geometry again.
        Assert.Same(firstMesh, g.Car.GetComponentInChildren<MeshFilter>()!.mesh);
    }
}
