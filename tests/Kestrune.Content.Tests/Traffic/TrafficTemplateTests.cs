/*
 * Builds vehicles from the registered traffic templates and inspects the object trees, without
 * running the game. The road vehicle tests take template names as their cases, look the template
 * up and build a new vehicle from it; others look at the cars' paint, the mixes and the
 * helicopters. Helpers at the end find a sound by name, check a looping source, and list an
 * object's own colliders and meshes. The templates are registered once and shared, while each
 * Build call gives a tree the test may use as it likes.
 */
using Kestrune.Content.Traffic;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>Every traffic template carries what the traffic rules, the siren lights and the renderer rely on.</summary>
public sealed class TrafficTemplateTests
{
    /// <summary>Triangles a road vehicle may draw, light bar, lamps and its blob shadow (14) included.</summary>
    private const int TriangleBudget = 260;

    /// <summary>
    /// Static because the theory data is read before any test instance exists. It is declared above
    /// RoadTemplateNames, which depends on it.
    /// </summary>
    private static readonly TrafficTemplates Templates = TrafficTemplates.Register(new HeadlessHost().Loop);

    public static TheoryData<string> RoadTemplateNames()
    {
        var data = new TheoryData<string>();
        foreach (var template in Templates.RoadTemplates)
        {
            data.Add(template.Name);
        }
        return data;
    }

    private static Template Road(string name) => Templates.RoadTemplates.Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(RoadTemplateNames))]
    public void ARoadVehicleHasItsDetectionBoxAheadAndItsBodyOnOneKinematicBody(string name)
    {
        var root = Road(name).Build();
        Assert.StartsWith(TrafficTemplates.PathPrefix, name);
        var car = root.GetComponent<TrafficCar>();
        Assert.NotNull(car);
        Assert.True(car.Maxspeed > 0f && car.velocity > 0f && car.rotSpeed > 0f);

        Assert.Equal(TrafficCar.DetectionTag, root.tag);
        // The traffic moves these bodies itself, so they must be kinematic and free of gravity.
        Assert.True(root.GetComponent<Rigidbody>() is { isKinematic: true, useGravity: false });
        // The box hangs on a child of its own, which the vehicle turns along bends.
        Assert.Empty(OwnColliders(root));
        var sensor = root.transform.Find(TrafficCar.SensorName)!.gameObject;
        Assert.Equal(TrafficCar.DetectionTag, sensor.tag);
        var box = Assert.Single(OwnColliders(sensor));
        Assert.True(box.isTrigger);
        Assert.Equal(ShapeKind.Box, box.shapeKind);

        var body = root.transform.Find(TrafficVehicleBuilder.BodyName)!.gameObject;
        Assert.Equal(TrafficCar.BodyTag, body.tag);
        // The body rides on the root's body, and what it touches is heard only on its own object.
        Assert.Null(body.GetComponent<Rigidbody>());
        var shape = (BoxCollider)Assert.Single(OwnColliders(body));
        Assert.False(shape.isTrigger);
        Assert.True(shape.keepEventsOnObject);
        Assert.Same(car, body.GetComponent<TrafficCarMeshCollider>()!.parent);

        // The box starts clear of the body's front, and spans the height every body and zone is met at.
        var detection = (BoxCollider)box;
        // Forward is +Z, so this compares the rear face of the detection box with the front face
        // of the body. For a body 4 long centred on 0, the front is at 2, and a box 3 long must be
        // centred beyond 3.5. An overlap would let the vehicle detect its own body.
        Assert.True(sensor.transform.localPosition.Z + detection.center.Z - detection.size.Z * 0.5f > shape.center.Z + shape.size.Z * 0.5f);
        // A box wider than the body would reach past its sides; the 0.01 only absorbs rounding.
        Assert.True(detection.size.X <= shape.size.X + 0.01f);
        Assert.Equal(TrafficVehicleBuilder.BoxBottom, detection.center.Y - detection.size.Y * 0.5f, 3);
    }

    [Theory]
    [MemberData(nameof(RoadTemplateNames))]
    public void ARoadVehicleHasSpinningWheelsAndItsSoundsReadyToBeSwitchedByDistance(string name)
    {
        var car = Road(name).Build().GetComponent<TrafficCar>()!;
        Assert.NotEmpty(car.FRwheels);
        Assert.NotEmpty(car.BRwheels);
        Assert.All(car.FRwheels.Concat(car.BRwheels), w => Assert.NotNull(w.gameObject.GetComponent<MeshFilter>()?.mesh));

        AssertLoop(car.idleSound, SoundBankClip("EngineHum"));
        Assert.NotNull(car.horn);
        // The horn sounds on demand only, unlike the engine hum, which loops from the start.
        Assert.False(car.horn.loop);
        Assert.False(car.horn.playOnAwake);
        var siren = car.gameObject.GetComponent<AlarmSignal>();
        // The end of the template's name decides which rules apply, so renaming a template or
        // adding another siren vehicle means changing this condition too.
        if (name.EndsWith("Police", StringComparison.Ordinal) || name.EndsWith("Ambulance", StringComparison.Ordinal))
        {
            AssertLoop(car.alarmSound, SoundBankClip("Siren"));
            Assert.NotNull(siren);
            Assert.NotNull(siren.LMesh);
            Assert.NotNull(siren.RMesh);
            // The two lights need separate objects, or switching one would switch the other as
            // well.
            Assert.NotSame(siren.LMesh, siren.RMesh);
        }
        else
        {
            Assert.Null(car.alarmSound);
            Assert.Null(siren);
        }
    }

    [Theory]
    [MemberData(nameof(RoadTemplateNames))]
    public void EveryVehicleOfAKindSharesItsFewMeshes(string name)
    {
        // The two builds are compared position by position, so both must list their meshes in the
        // same order. Assert.Same demands the very same mesh object, not an equal copy.
        var first = Meshes(Road(name).Build());
        var second = Meshes(Road(name).Build());
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i], second[i]);
        }
        // A mesh used several times counts each time, so four wheels sharing one mesh add its
        // triangles four times, just as they are drawn.
        Assert.InRange(first.Sum(m => m.TriangleCount), 60, TriangleBudget);
    }

    [Fact]
    public void CarsComeInSeveralColoursFromOnePaintMesh()
    {
        var paints = Templates.Cars.Select(t => t.Build().transform.Find("Paint")!.gameObject.GetComponent<MeshRenderer>()!).ToArray();
        Assert.True(paints.Length >= 5);
        // No two car templates may share a colour, while the next check requires one mesh behind
        // all of them. Colour must therefore come from the material alone.
        Assert.Equal(paints.Length, paints.Select(p => p.material.color).Distinct().Count());
        Assert.Single(paints.Select(p => p.GetComponent<MeshFilter>()!.mesh).Distinct());
    }

    [Fact]
    public void AFewEmergencyVehiclesAreInTheMixes()
    {
        var mixes = new[] { Templates.AvenueMix, Templates.DowntownMix, Templates.WestMix, Templates.IslandMix };
        // The share is taken over the entries of all four mixes together, so a longer mix weighs
        // more: 5 emergency entries in 100 give 0.05. The cast keeps the division from being cut
        // to a whole number.
        var share = mixes.Sum(m => m.Count(t => t == Templates.Police || t == Templates.Ambulance)) / (float)mixes.Sum(m => m.Length);
        Assert.InRange(share, 0.02f, 0.1f);
    }

    [Fact]
    public void HelicoptersSpinTwoRotorsAndHumWithoutAnythingToHoldThemUp()
    {
        foreach (var template in Templates.Helicopters)
        {
            var root = template.Build();
            var car = root.GetComponent<TrafficCar>()!;
            Assert.True(car.Maxspeed > 0f);
            Assert.Equal(2, root.GetComponentsInChildren<HelicopterRotor>().Length);
            // Helicopters carry no collider at all, so neither the detection boxes nor the light
            // zones can meet them.
            Assert.Empty(root.GetComponentsInChildren<Collider>());
            AssertLoop(car.idleSound, SoundBankClip("EngineHum"));
        }
    }

    private static AudioClip SoundBankClip(string name) => Kestrune.Content.Audio.SoundBank.All.Single(c => c.Clip.name == name).Clip;

    private static void AssertLoop(AudioSource? source, AudioClip clip)
    {
        Assert.NotNull(source);
        Assert.Same(clip, source.clip);
        Assert.True(source.loop);
        Assert.True(source.playOnAwake);
        // A source without a mixer group would escape the volume control of its group.
        Assert.NotNull(source.outputAudioMixerGroup);
    }

    /// <summary>
    /// GetComponentsInChildren returns the object's own components as well as those below it; the
    /// filter keeps the colliders attached to the object itself.
    /// </summary>
    private static IEnumerable<Collider> OwnColliders(GameObject obj) =>
        obj.GetComponentsInChildren<Collider>().Where(c => c.gameObject == obj);

    /// <summary>
    /// Repeats are kept and the order of the tree is preserved; the sharing test and the triangle
    /// sum depend on both.
    /// </summary>
    private static List<Mesh> Meshes(GameObject root) =>
        root.GetComponentsInChildren<MeshFilter>().Select(f => f.mesh!).ToList();
}
