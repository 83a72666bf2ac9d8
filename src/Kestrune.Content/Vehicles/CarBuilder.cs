using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Content.Scene;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Vehicles;

/// <summary>Builds a road vehicle's hierarchy from its spec: body, chassis, wheels, driving model, anchors, sounds, lights.</summary>
/// <remarks>
/// The root's origin sits on the ground under the body's middle when the springs rest, so a vehicle placed at
/// road height settles without a drop. Wheel meshes are children of the root; the driving model places them.
/// </remarks>
internal static class CarBuilder
{
    public const string CarTag = "Car";

    // Share of the rest travel at which the wheels sit under the body's weight.
    private const float SpringTarget = 0.5f;

    public static GameObject Build(CarSpec spec, AudioMixerGroup? group)
    {
        var root = new GameObject(spec.Type.ToString()) { tag = CarTag };
        var body = root.AddComponent<Rigidbody>();
        body.mass = spec.Mass;
        body.enableCcd = true;
        body.angularDamping = 0.1f;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = spec.ChassisCenter;
        chassis.size = spec.ChassisSize;
        root.AddComponent<CarCOM>().center = spec.CenterOfMass;
        root.AddComponent<InterpolatedPose>();
        AddMesh(root, spec.Type + "Body", VehicleBodies.Cached(spec.Type.ToString(), spec.Body));
        GroundShadows.Add(root, spec.ChassisSize.X + 0.3f, spec.ChassisSize.Z + 0.4f, spec.ChassisCenter.Z);

        var physics = root.AddComponent<CarPhysics>();
        physics.carType = spec.Type;
        physics.powerCurve = spec.PowerCurve;
        physics.maxHp = spec.MaxHp;
        physics.brakeTorque = spec.BrakeTorque;
        physics.maxSpeed = spec.MaxSpeed;
        physics.maxSteeringAngle = spec.MaxSteeringAngle;
        physics.minPitch = spec.MinPitch;
        physics.maxPitch = spec.MaxPitch;
        physics.mixerGroup = group;
        physics.idlesound = SoundBank.EngineHum;
        physics.skidSound = SoundBank.TyreSkid;
        physics.hornSound = SoundBank.Horn;
        if (spec.Siren)
        {
            physics.loopSound = SoundBank.Siren;
        }
        AddWheels(root, spec, physics);

        var point = AddCameraPoint(root, spec.Height, spec.Length);
        physics.cameraPoint = point;
        root.AddComponent<VehicleReferance>().cameraPoint = point;
        if (spec.Siren)
        {
            AddLightBar(root, spec.LightBar, spec.LampSpacing);
        }
        if (VehicleBodies.Lamps(spec.Type) is { } lamps)
        {
            VehicleLampMeshes.Add(root, lamps.Width, lamps.Length, lamps.Y, indicators: false).car = physics;
        }
        return root;
    }

    /// <summary>
    /// Camera anchors: behind, high behind, over the nose, and the reverse pose. The views from behind stand high
    /// enough that the road shows over the roof a few metres past the nose, however long the body, and look at where
    /// it shows; the reverse pose is where the camera itself goes while reversing, over the back of the roof, looking
    /// down the road behind.
    /// </summary>
    public static CameraPoint AddCameraPoint(GameObject root, float height, float length)
    {
        var anchors = Child(root, "CameraPoint", Vector3.Zero);
        var point = anchors.AddComponent<CameraPoint>();
        var back = ChaseView(height, length, BackDistance, BackRise, BackRoadShown);
        var backTop = ChaseView(height, length, BackTopDistance, BackTopRise, BackTopRoadShown);
        point.back = Child(anchors, "Back", back.Position, back.Rotation).transform;
        point.backTop = Child(anchors, "BackTop", backTop.Position, backTop.Rotation).transform;
        // Above the roof line at the front by more than the near plane's reach, so the view never cuts into the body.
        point.hood = Child(anchors, "Hood", new Vector3(0f, height + 0.45f, length * 0.5f - 0.4f), QuaternionUtil.Euler(6f, 0f, 0f)).transform;
        var reverse = ReversePose(height, length);
        point.reversePoint = Child(root, "ReversePoint", reverse.Position, reverse.Rotation).transform;
        return point;
    }

    // Behind the tail, and over the roof, of the two views from behind.
    private const float BackDistance = 5.5f;
    private const float BackRise = 1.6f;
    private const float BackTopDistance = 8f;
    private const float BackTopRise = 5f;

    // How far past the nose the road first shows over the roof in each view from behind.
    private const float BackRoadShown = 12f;
    private const float BackTopRoadShown = 8f;

    // How much further than where the road first shows the views from behind look.
    private const float LookBeyond = 5f;

    // The reversing view: this far in from the tail and over the roof, looking at the road this far behind the tail.
    // Over the tail itself, so the guidance arrow over the middle of the roof stays out of the picture.
    private const float ReverseInset = 0.8f;
    private const float ReverseRise = 3f;
    private const float ReverseRoadShown = 8f;

    internal readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    /// <summary>A view from behind: at least <paramref name="rise"/> over the roof, higher when the body would hide the road near the nose.</summary>
    internal static Pose ChaseView(float height, float length, float distance, float rise, float roadShown)
    {
        // Over the nose's roof edge the sight line reaches the road roadShown past the nose: similar triangles.
        var toNose = distance + length;
        var y = MathF.Max(height + rise, height * (toNose + roadShown) / roadShown);
        // The middle of the picture a little further on, so the roof's front edge sits just under it.
        var pitch = MathF.Atan2(y, toNose + roadShown + LookBeyond) * MathUtil.Rad2Deg;
        return new Pose(new Vector3(0f, y, -(length * 0.5f + distance)), QuaternionUtil.Euler(pitch, 0f, 0f));
    }

    /// <summary>The camera's pose while reversing: over the tail end of the roof, facing back and down the road behind.</summary>
    internal static Pose ReversePose(float height, float length)
    {
        var camera = new Vector3(0f, height + ReverseRise, -length * 0.5f + ReverseInset);
        var pitch = MathF.Atan2(camera.Y, ReverseInset + ReverseRoadShown) * MathUtil.Rad2Deg;
        return new Pose(camera, QuaternionUtil.Euler(pitch, 180f, 0f));
    }

    private static void AddWheels(GameObject root, CarSpec spec, CarPhysics physics)
    {
        var front = new List<WheelCollider>();
        var back = new List<WheelCollider>();
        var frontMeshes = new List<Transform>();
        var backMeshes = new List<Transform>();
        var wheelCount = spec.Axles.Length * 2;
        var sprung = spec.Mass / wheelCount;
        var omega = MathF.Tau * spec.SpringHz;
        var springRate = sprung * omega * omega;
        var damper = 2f * spec.DampingRatio * MathF.Sqrt(springRate * sprung);
        for (var a = 0; a < spec.Axles.Length; a++)
        {
            var axle = spec.Axles[a];
            var mesh = VehicleBodies.Cached($"Wheel{axle.Radius:0.00}x{axle.Width:0.00}", () => VehicleBodies.Wheel(axle.Radius, axle.Width, spec.Tyre, spec.Hub));
            var mountY = axle.Radius + spec.SuspensionTravel * (1f - SpringTarget);
            WheelCollider? left = null;
            for (var side = -1; side <= 1; side += 2)
            {
                var tag = (axle.Steers ? "F" : "B") + a + (side < 0 ? "L" : "R");
                var obj = Child(root, "Wheel" + tag, new Vector3(side * axle.Track * 0.5f, mountY, axle.Z));
                var wheel = obj.AddComponent<WheelCollider>();
                wheel.radius = axle.Radius;
                wheel.suspensionDistance = spec.SuspensionTravel;
                wheel.mass = 15f + 40f * axle.Radius * axle.Radius * 4f;
                wheel.suspensionSpring = new JointSpring { spring = springRate, damper = damper, targetPosition = SpringTarget };
                var grip = axle.Steers ? 1f : spec.RearGrip;
                wheel.forwardFriction = Curve(spec.Grip, 0.8f, 0.8f, grip);
                wheel.sidewaysFriction = axle.Steers ? Curve(spec.Grip, 0.5f, 0.8f, grip) : Curve(spec.Grip, 0.6f, 0.9f, grip);
                // Tyre forces act part way up towards the centre of mass: the rest of the way is the lean of the body.
                wheel.forceAppPointDistance = MathF.Max(0f, spec.CenterOfMass.Y * spec.TyreForceHeight);
                wheel.antiRollStiffness = springRate * spec.AntiRoll;
                if (left is null)
                {
                    left = wheel;
                }
                else
                {
                    left.antiRollPartner = wheel;
                    wheel.antiRollPartner = left;
                }
                var meshObj = AddMesh(root, "WheelMesh" + tag, mesh);
                meshObj.transform.localPosition = obj.transform.localPosition - new Vector3(0f, spec.SuspensionTravel * (1f - SpringTarget), 0f);
                (axle.Steers ? front : back).Add(wheel);
                (axle.Steers ? frontMeshes : backMeshes).Add(meshObj.transform);
            }
        }
        physics.frontWheels = front.ToArray();
        physics.backWheels = back.ToArray();
        physics.frontWheelsMesh = frontMeshes.ToArray();
        physics.backWheelsMesh = backMeshes.ToArray();
    }

    private static WheelFrictionCurve Curve(float grip, float asymptoteSlip, float sliding, float stiffness) => new()
    {
        extremumSlip = 0.15f,
        extremumValue = grip,
        asymptoteSlip = asymptoteSlip,
        asymptoteValue = sliding * grip,
        stiffness = stiffness,
    };

    /// <summary>Two lamps on the roof: the left one flashes blue, the right one red.</summary>
    public static AlarmSignal AddLightBar(GameObject root, Vector3 center, float spacing)
    {
        var lampMesh = VehicleBodies.Cached("Lamp", VehicleBodies.Lamp);
        var left = AddMesh(root, "LampLeft", lampMesh);
        left.transform.localPosition = center + new Vector3(-spacing, 0f, 0f);
        var right = AddMesh(root, "LampRight", lampMesh);
        right.transform.localPosition = center + new Vector3(spacing, 0f, 0f);
        var alarm = root.AddComponent<AlarmSignal>();
        alarm.LMesh = Lamp(left, AlarmSignal.DimBlue);
        alarm.RMesh = Lamp(right, AlarmSignal.DimRed);
        return alarm;
    }

    private static MeshRenderer Lamp(GameObject obj, Color color)
    {
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.material = new Material(color, "Lamp") { Emissive = true };
        return renderer;
    }

    public static GameObject AddMesh(GameObject parent, string name, Mesh mesh)
    {
        var obj = Child(parent, name, Vector3.Zero);
        obj.AddComponent<MeshFilter>().mesh = mesh;
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform, false);
        obj.transform.localPosition = localPosition;
        obj.transform.localRotation = localRotation ?? Quaternion.Identity;
        return obj;
    }
}
