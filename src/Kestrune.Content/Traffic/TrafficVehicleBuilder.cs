using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Content.Scene;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Traffic;

/// <summary>Builds one traffic vehicle: its trigger volume and detection box, body, meshes, wheels and sounds.</summary>
/// <remarks>
/// The root is a kinematic body whose one trigger is both the volume whose events reach <see cref="TrafficCar"/>
/// and the box other vehicles detect ("TrafficCarTrigger"). The box hangs from the body's front on a child of its
/// own, which the vehicle turns along the curve it drives, so a queue round a bend is seen. The body ("TrafficCar")
/// rides on the root's body too, so only one body a vehicle is followed each step, and the vehicle's box never meets
/// its own body; it keeps its events on its own object, so what it touches reaches only its
/// <see cref="TrafficCarMeshCollider"/> and not the vehicle's rules.
/// </remarks>
internal static class TrafficVehicleBuilder
{
    /// <summary>The detection box runs this far ahead of the body's front.</summary>
    public const float BoxLength = 5f;

    /// <summary>Gap between the body's front and the box, so a vehicle never sees its own body.</summary>
    public const float BoxGap = 0.1f;

    /// <summary>The box spans this height band whatever the vehicle, so it catches every body and no raised zone.</summary>
    public const float BoxBottom = 0.3f;
    public const float BoxTop = 1.8f;

    public const string BodyName = "Body";

    public static GameObject Build(TrafficVehicleKind kind, string name, Color paint, AudioMixerGroup? group)
    {
        var root = new GameObject(name) { tag = TrafficCar.DetectionTag };
        Kinematic(root);
        var sensor = Child(root, TrafficCar.SensorName);
        sensor.tag = TrafficCar.DetectionTag;
        sensor.transform.localPosition = new Vector3(0f, 0f, kind.Length * 0.5f);
        var box = sensor.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, (BoxBottom + BoxTop) * 0.5f, BoxGap + BoxLength * 0.5f);
        box.size = new Vector3(kind.Width, BoxTop - BoxBottom, BoxLength);

        var car = root.AddComponent<TrafficCar>();
        // Moved in the physics tick, turned in the frame tick.
        root.AddComponent<InterpolatedPose>().interpolateRotation = false;
        car.rotSpeed = kind.RotSpeed;
        car.velocity = kind.Velocity;
        car.Maxspeed = kind.Maxspeed;
        car.minPith = kind.MinPitch;
        car.maxPith = kind.MaxPitch;

        var body = Child(root, BodyName);
        body.tag = TrafficCar.BodyTag;
        var shape = body.AddComponent<BoxCollider>();
        shape.keepEventsOnObject = true;
        shape.center = new Vector3(0f, kind.Height * 0.5f, 0f);
        shape.size = new Vector3(kind.Width, kind.Height, kind.Length);
        body.AddComponent<TrafficCarMeshCollider>().parent = car;

        AddMesh(root, "Paint", kind.Paint, paint);
        GroundShadows.Add(root, kind.Width + 0.3f, kind.Length + 0.4f);
        AddMesh(root, "Trim", kind.Trim, Color.White);
        var front = AddMesh(root, "Front Wheels", kind.Axle, Color.White);
        front.transform.localPosition = new Vector3(0f, kind.WheelRadius, kind.AxleOffset);
        var rear = AddMesh(root, "Rear Wheels", kind.Axle, Color.White);
        rear.transform.localPosition = new Vector3(0f, kind.WheelRadius, -kind.AxleOffset);
        car.FRwheels = [front.transform];
        car.BRwheels = [rear.transform];

        car.idleSound = Sound(root, "Engine", SoundBank.EngineHum, group, 0.12f, loop: true);
        car.horn = Sound(root, "Horn", SoundBank.Horn, group, 0.35f, loop: false);
        VehicleLampMeshes.Add(root, kind.Width, kind.Length, kind.LampHeight, indicators: true).traffic = car;
        if (kind.HasSiren)
        {
            car.alarmSound = Sound(root, "Siren", SoundBank.Siren, group, 0.3f, loop: true);
            AddLightBar(root, kind);
        }
        return root;
    }

    public static MeshRenderer AddMesh(GameObject parent, string name, Mesh mesh, Color color, bool emissive = false)
    {
        var obj = Child(parent, name);
        obj.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.material = new Material(color, name) { Emissive = emissive };
        return renderer;
    }

    /// <summary>Two lamps on the roof, blue on the left and red on the right, flashed by <see cref="AlarmSignal"/>.</summary>
    private static void AddLightBar(GameObject root, TrafficVehicleKind kind)
    {
        var left = AddMesh(root, "Lamp Left", TrafficMeshes.SirenLamp, AlarmSignal.DimBlue, emissive: true);
        left.transform.localPosition = new Vector3(-0.3f, kind.LightBarHeight, kind.LightBarZ);
        var right = AddMesh(root, "Lamp Right", TrafficMeshes.SirenLamp, AlarmSignal.DimRed, emissive: true);
        right.transform.localPosition = new Vector3(0.3f, kind.LightBarHeight, kind.LightBarZ);
        var signal = root.AddComponent<AlarmSignal>();
        signal.LMesh = left;
        signal.RMesh = right;
    }

    /// <summary>A sound on its own child; loops play on being enabled, since the vehicle switches them by distance.</summary>
    private static AudioSource Sound(GameObject root, string name, AudioClip clip, AudioMixerGroup? group, float volume, bool loop)
    {
        var source = Child(root, name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.playOnAwake = loop;
        source.volume = volume;
        source.outputAudioMixerGroup = group;
        return source;
    }

    private static void Kinematic(GameObject obj)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
