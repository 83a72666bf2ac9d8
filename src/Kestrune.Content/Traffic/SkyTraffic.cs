/*
 * Builds the helicopters of the sky traffic and the loops they fly. Helicopter assembles a
 * TrafficCar from four meshes, two of them rotors that spin by themselves, and adds a looping
 * sound. The meshes are made on first use and then shared by later helicopters. Paths turns the
 * plan's circles into path objects, which TrafficBuilder puts under a spawner set to one vehicle.
 */
using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Traffic;

/// <summary>Traffic helicopters: a fuselage and two spinning rotors that fly a loop high over the city, one per path.</summary>
/// <remarks>Nothing meets them up there, so they carry no colliders; the traffic rules never hold them up.</remarks>
internal static class SkyTraffic
{
    private const float MainRotorRate = 900f;
    private const float TailRotorRate = 1600f;

    /// <summary>
    /// The boxes are white because the paint is given per helicopter when the mesh is attached, so
    /// one mesh serves every colour.
    /// </summary>
    private static readonly Lazy<Mesh> fuselage = new(() => Build("Traffic Helicopter", b =>
    {
        b.AddBox(new Vector3(0f, 1.5f, 0.2f), new Vector3(1.9f, 1.8f, 3.6f), Color.White);
        b.AddBox(new Vector3(0f, 1.85f, -3.3f), new Vector3(0.4f, 0.4f, 3.6f), Color.White);
        b.AddBox(new Vector3(0f, 2.3f, -5f), new Vector3(0.12f, 1.1f, 0.7f), Color.White);
    }));

    /// <summary>
    /// Kept apart from the fuselage so that the paint does not reach the glass and the skids.
    /// </summary>
    private static readonly Lazy<Mesh> trim = new(() => Build("Traffic Helicopter Trim", b =>
    {
        // Slightly larger than the cabin, 0.02 proud at each side and 0.05 at the nose, so the
        // faces do not coincide and flicker.
        b.AddBox(new Vector3(0f, 1.65f, 1.3f), new Vector3(1.94f, 0.9f, 1.5f), TrafficMeshes.Glass);
        b.AddBox(new Vector3(0f, 2.55f, 0f), new Vector3(0.5f, 0.3f, 0.9f), TrafficMeshes.Skirt);
        b.AddBox(new Vector3(-0.8f, 0.12f, 0.2f), new Vector3(0.1f, 0.1f, 3f), TrafficMeshes.Skirt);
        b.AddBox(new Vector3(0.8f, 0.12f, 0.2f), new Vector3(0.1f, 0.1f, 3f), TrafficMeshes.Skirt);
    }));

    private static readonly Lazy<Mesh> mainRotor = new(() => Build("Traffic Main Rotor", b =>
    {
        // The blades reach 4.5 from the hub and the tail fin begins 4.65 behind it, so a longer
        // blade would soon cut into the fin.
        b.AddBox(Vector3.Zero, new Vector3(9f, 0.05f, 0.3f), TrafficMeshes.Skirt);
        b.AddBox(Vector3.Zero, new Vector3(0.3f, 0.05f, 9f), TrafficMeshes.Skirt);
    }));

    private static readonly Lazy<Mesh> tailRotor = new(() => Build("Traffic Tail Rotor", b =>
    {
        b.AddBox(Vector3.Zero, new Vector3(0.04f, 1.4f, 0.15f), TrafficMeshes.Skirt);
        b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.15f, 1.4f), TrafficMeshes.Skirt);
    }));

    public static GameObject Helicopter(string name, Color paint, AudioMixerGroup? group)
    {
        var root = new GameObject(name);
        var car = root.AddComponent<TrafficCar>();
        root.AddComponent<InterpolatedPose>().interpolateRotation = false;
        car.Maxspeed = 14f;
        car.velocity = 1f;
        car.rotSpeed = 1.5f;
        car.minPith = 0.45f;
        car.maxPith = 0.15f;
        TrafficVehicleBuilder.AddMesh(root, "Fuselage", fuselage.Value, paint);
        TrafficVehicleBuilder.AddMesh(root, "Trim", trim.Value, Color.White);
        var rotor = TrafficVehicleBuilder.AddMesh(root, "Main Rotor", mainRotor.Value, Color.White);
        rotor.transform.localPosition = new Vector3(0f, 2.75f, 0f);
        // The rate goes on the axis across which the blades are thin: y here, x for the tail
        // rotor.
        rotor.gameObject.AddComponent<HelicopterRotor>().vector = new Vector3(0f, MainRotorRate, 0f);
        var tail = TrafficVehicleBuilder.AddMesh(root, "Tail Rotor", tailRotor.Value, Color.White);
        // Set off to one side, leaving 0.06 between the blades and the fin.
        tail.transform.localPosition = new Vector3(0.14f, 2.3f, -5.2f);
        tail.gameObject.AddComponent<HelicopterRotor>().vector = new Vector3(TailRotorRate, 0f, 0f);

        var hum = new GameObject("Rotor Sound");
        hum.transform.SetParent(root.transform, false);
        var source = hum.AddComponent<AudioSource>();
        source.clip = SoundBank.EngineHum;
        source.loop = true;
        source.playOnAwake = true;
        source.volume = 0.2f;
        source.outputAudioMixerGroup = group;
        // The car gets the same source that plays on the child object, not a second one.
        car.idleSound = source;
        return root;
    }

    /// <summary>One loop per sky circle of the plan.</summary>
    public static IEnumerable<GameObject> Paths()
    {
        var i = 0;
        foreach (var (centre, radius) in TrafficPlan.SkyLoops)
        {
            // Runs lazily, so each enumeration creates a fresh set of objects. Circle's default of
            // 8 points puts waypoints 45 degrees apart, with handles at about 1.082 times the
            // radius.
            yield return PathBuilder.Circle($"Sky Loop {++i}", centre, radius);
        }
    }

    private static Mesh Build(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        return b.Build(name);
    }
}
