/*
 * Builds the smallest scene in which a vehicle can be driven by tests: ground, input, camera,
 * managers and a car template. The constructor registers the template and starts the managers;
 * Place then asks GameManager for the car, as the game would, and runs one tick. BuildCar supplies
 * the vehicle with fixed figures that the tests calculate with, and the optional tune callback
 * adjusts it before use. Changing a figure in BuildCar therefore changes expected results in the
 * tests.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Vehicles;

/// <summary>A flat test ground with the managers a placed vehicle relies on, and a plain four-wheeled test car.</summary>
internal sealed class DrivingRig
{
    /// <summary>
    /// Place asks for "Taxi" only; the template is registered under the longer path with the folder
    /// in front.
    /// </summary>
    public const string CarPath = "Cars/Taxi";

    /// <summary>
    /// Order matters here: Tune is set before the template that uses it, and the stored control
    /// type before the input controller is spawned.
    /// </summary>
    public DrivingRig(HeadlessHost host, Action<CarPhysics>? tune = null)
    {
        Host = host;
        Tune = tune;
        host.Loop.Resources.Register(new Template(CarPath, BuildCar));
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and car heights count
        // from there.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        host.Add(ground);

        host.Preferences.SetString(Keys.ControlType, nameof(ControlType.Pc));
        Input = host.Spawn<InputController>();
        var rigObject = new GameObject("Rig");
        var rig = rigObject.AddComponent<CameraCenter>();
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.SetParent(rigObject.transform, false);
        rig.camera = cameraObject.transform;
        host.Add(rigObject);
        var managerObject = new GameObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        // The manager gets its references before it joins the host, so they are set when it first
        // runs.
        Manager.camera = rig;
        Manager.inputController = Input;
        Manager.navigationManager = host.Spawn<NavigationManager>();
        Manager.soundManager = managerObject.AddComponent<SoundSetting>();
        host.Add(managerObject);
        host.Spawn<UIManager>();
        // Lets the managers go through a first tick before any car is placed.
        host.Step();
    }

    public HeadlessHost Host { get; }

    public InputController Input { get; }

    public GameManager Manager { get; }

    public Action<CarPhysics>? Tune { get; }

    /// <summary>
    /// Initialised before the constructor body runs, so BuildCar can rely on it. Tests compare an
    /// audio source's group with this same instance.
    /// </summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    /// <summary>Places the car and runs the first tick, in which it picks up the input.</summary>
    public CarPhysics Place(Vector3 position, float yawDegrees = 0f)
    {
        Manager.EnableCar("Taxi", position, QuaternionUtil.Euler(0f, yawDegrees, 0f));
        Host.Step();
        return Manager.currentCar!.GetComponent<CarPhysics>()!;
    }

    /// <summary>Places the car and lets it settle on its springs.</summary>
    public CarPhysics PlaceSettled(Vector3 position)
    {
        var car = Place(position);
        Host.RunFor(1.5f);
        return car;
    }

    private GameObject BuildCar()
    {
        var car = new GameObject("TestCar") { tag = "Car" };
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.enableCcd = true;
        var chassis = car.AddComponent<BoxCollider>();
        // The underside of the box is at 0.95 - 0.4 = 0.55, above the wheels' lowest reach of 0.7
        // - 0.3 - 0.35 = 0.05, so the car stands on its wheels.
        chassis.center = new Vector3(0f, 0.95f, 0f);
        chassis.size = new Vector3(1.8f, 0.8f, 4.2f);
        // The centre of mass lies below the box's underside, which helps to keep the car from
        // tipping over.
        car.AddComponent<CarCOM>().center = new Vector3(0f, 0.45f, 0f);

        var physics = car.AddComponent<CarPhysics>();
        physics.maxHp = 600f;
        physics.brakeTorque = 1500f;
        physics.maxSpeed = 25f;
        physics.powerCurve = FloatCurve.Linear(0f, 1f, 1f, 0.6f);
        physics.minPitch = 0.8f;
        physics.maxPitch = 2f;
        physics.mixerGroup = Mixer.Car;
        physics.idlesound = Clip("Engine");
        physics.skidSound = Clip("Skid");
        physics.hornSound = Clip("Horn");
        // Wheels and meshes are listed left then right in the same order, because a mesh follows
        // the wheel with its index.
        physics.frontWheels = [Wheel(car, "FL", -0.8f, 1.35f), Wheel(car, "FR", 0.8f, 1.35f)];
        physics.backWheels = [Wheel(car, "BL", -0.8f, -1.35f), Wheel(car, "BR", 0.8f, -1.35f)];
        physics.frontWheelsMesh = [Mesh(car, "FLMesh"), Mesh(car, "FRMesh")];
        physics.backWheelsMesh = [Mesh(car, "BLMesh"), Mesh(car, "BRMesh")];

        var anchors = new GameObject("CameraPoint");
        anchors.transform.SetParent(car.transform, false);
        var point = anchors.AddComponent<CameraPoint>();
        point.back = Child(anchors, "Back", new Vector3(0f, 3f, -7f));
        point.backTop = Child(anchors, "BackTop", new Vector3(0f, 8f, -10f));
        point.hood = Child(anchors, "Hood", new Vector3(0f, 1.6f, 0.6f));
        // Hangs on the car itself, not on the anchors object, and sits ahead of the car to look
        // back while reversing.
        point.reversePoint = Child(car, "Reverse", new Vector3(0f, 3f, 7f));
        physics.cameraPoint = point;
        car.AddComponent<VehicleReferance>().cameraPoint = point;
        // Runs last, so a test can override any value above and finds the wheels already made.
        Tune?.Invoke(physics);
        return car;
    }

    /// <summary>
    /// 22050 mono samples at 22050 Hz last one second, long enough for a sound to be still playing
    /// a few ticks later.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[22050], 1, 22050);

    private static WheelCollider Wheel(GameObject car, string name, float x, float z)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(car.transform, false);
        obj.transform.localPosition = new Vector3(x, 0.7f, z);
        var wheel = obj.AddComponent<WheelCollider>();
        wheel.radius = 0.35f;
        wheel.suspensionDistance = 0.3f;
        return wheel;
    }

    /// <summary>
    /// The starting position does not matter, since CarPhysics moves the mesh onto its wheel's
    /// pose.
    /// </summary>
    private static Transform Mesh(GameObject car, string name) => Child(car, name, Vector3.Zero);

    /// <summary>
    /// The position is in the parent's space: parenting keeps the local values, and localPosition
    /// is set afterwards.
    /// </summary>
    private static Transform Child(GameObject parent, string name, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform, false);
        obj.transform.localPosition = position;
        return obj.transform;
    }
}
