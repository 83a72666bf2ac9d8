/*
 * Assembles a drivable road vehicle under one root object from a CarSpec. Build adds the rigid
 * body, chassis box and body mesh, copies the spec's driving figures into CarPhysics, then has
 * AddWheels turn the spec's axles into sprung wheel colliders with matching meshes. Camera
 * anchors, siren lamps and vehicle lights follow, each handed to the component that uses it.
 * Meshes come from the shared VehicleBodies cache, so a vehicle owns its objects and components
 * but not its geometry. AddMesh, Child and AddLightBar also serve the helicopter builder.
 */
using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Content.Scene;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Vehicles;

/// <summary>Builds a road vehicle's hierarchy from its spec: body, chassis, wheels, driving model, anchors, sounds, lights.</summary>
/// <remarks>
/// The root's origin sits on the ground under the body's middle when the springs rest, so a vehicle placed at
/// road height settles without a drop. Wheel meshes are children of the root; the driving model places them.
/// </remarks>
internal static class CarBuilder
{
    /// <summary>
    /// Shared with HelicopterBuilder, so a tag lookup finds road vehicles and helicopters alike.
    /// </summary>
    public const string CarTag = "Car";

    // Share of the rest travel at which the wheels sit under the body's weight.
    private const float SpringTarget = 0.5f;

    public static GameObject Build(CarSpec spec, AudioMixerGroup? group)
    {
        var root = new GameObject(spec.Type.ToString()) { tag = CarTag };
        var body = root.AddComponent<Rigidbody>();
        body.mass = spec.Mass;
        // Continuous collision detection, so a fast vehicle does not pass through thin obstacles
        // between two physics steps.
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

        var point = CameraAnchors.Add(root, spec.Height, spec.Length);
        physics.cameraPoint = point;
        root.AddComponent<VehicleReferance>().cameraPoint = point;
        if (spec.Siren)
        {
            AddLightBar(root, spec.LightBar, spec.LampSpacing);
        }
        // The tractor has no lamp frame, so the pattern fails for it and no lamp meshes are added.
        if (VehicleBodies.Lamps(spec.Type) is { } lamps)
        {
            VehicleLampMeshes.Add(root, lamps.Width, lamps.Length, lamps.Y, indicators: false).car = physics;
        }
        return root;
    }

    /// <summary>
    /// Makes a left and a right wheel per axle and hands CarPhysics four arrays. Front means
    /// steered here: the Steers flag sorts the wheels, not their position along the body.
    /// </summary>
    private static void AddWheels(GameObject root, CarSpec spec, CarPhysics physics)
    {
        var front = new List<WheelCollider>();
        var back = new List<WheelCollider>();
        var frontMeshes = new List<Transform>();
        var backMeshes = new List<Transform>();
        var wheelCount = spec.Axles.Length * 2;
        var sprung = spec.Mass / wheelCount;
        var omega = MathF.Tau * spec.SpringHz;
        // Spring and damper follow from a wished bounce frequency and the mass each wheel carries:
        // k = m * omega^2 and c = 2 * ratio * sqrt(k * m). With 1200 kg on two axles, 300 kg rests
        // on each wheel; at 1.5 Hz omega is about 9.42 and k about 26,600. A heavier spec
        // therefore keeps its ride without retuning. A spec needs at least one axle, or the share
        // has no meaning.
        var springRate = sprung * omega * omega;
        var damper = 2f * spec.DampingRatio * MathF.Sqrt(springRate * sprung);
        for (var a = 0; a < spec.Axles.Length; a++)
        {
            var axle = spec.Axles[a];
            var mesh = VehicleBodies.Cached($"Wheel{axle.Radius:0.00}x{axle.Width:0.00}", () => VehicleBodies.Wheel(axle.Radius, axle.Width, spec.Tyre, spec.Hub));
            // The collider is mounted above the wheel's resting centre by the part of the travel
            // the spring has let out. With radius 0.35 and travel 0.2 it sits at 0.45; the wheel
            // hangs 0.1 lower, at 0.35, and just touches the ground at y = 0.
            var mountY = axle.Radius + spec.SuspensionTravel * (1f - SpringTarget);
            WheelCollider? left = null;
            for (var side = -1; side <= 1; side += 2)
            {
                // The axle index keeps names unique: the first axle, if steered, gives F0L and
                // F0R, an unsteered second one B1L and B1R.
                var tag = (axle.Steers ? "F" : "B") + a + (side < 0 ? "L" : "R");
                var obj = Child(root, "Wheel" + tag, new Vector3(side * axle.Track * 0.5f, mountY, axle.Z));
                var wheel = obj.AddComponent<WheelCollider>();
                wheel.radius = axle.Radius;
                wheel.suspensionDistance = spec.SuspensionTravel;
                // Grows with the square of the radius: 15 + 160 * 0.35^2 gives about 34.6 for a
                // radius of 0.35.
                wheel.mass = 15f + 40f * axle.Radius * axle.Radius * 4f;
                wheel.suspensionSpring = new JointSpring { spring = springRate, damper = damper, targetPosition = SpringTarget };
                var grip = axle.Steers ? 1f : spec.RearGrip;
                wheel.forwardFriction = Curve(spec.Grip, 0.8f, 0.8f, grip);
                // Unsteered wheels reach the sliding part of the curve later and keep 90% of peak
                // grip there against 80%, so the tail lets go more gently.
                wheel.sidewaysFriction = axle.Steers ? Curve(spec.Grip, 0.5f, 0.8f, grip) : Curve(spec.Grip, 0.6f, 0.9f, grip);
                // Tyre forces act part way up towards the centre of mass: the rest of the way is the lean of the body.
                wheel.forceAppPointDistance = MathF.Max(0f, spec.CenterOfMass.Y * spec.TyreForceHeight);
                wheel.antiRollStiffness = springRate * spec.AntiRoll;
                // The left wheel comes first and waits; the right one then links both ways, so
                // each axle is its own anti-roll pair.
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
                // Takes the hang off the mount height, which leaves the mesh centre one radius
                // above the ground until the driving model moves it.
                meshObj.transform.localPosition = obj.transform.localPosition - new Vector3(0f, spec.SuspensionTravel * (1f - SpringTarget), 0f);
                (axle.Steers ? front : back).Add(wheel);
                (axle.Steers ? frontMeshes : backMeshes).Add(meshObj.transform);
            }
        }
        // Colliders and meshes were added in the same pass, so the same index in both arrays means
        // the same wheel. Keep that order when changing the loop.
        physics.frontWheels = front.ToArray();
        physics.backWheels = back.ToArray();
        physics.frontWheelsMesh = frontMeshes.ToArray();
        physics.backWheelsMesh = backMeshes.ToArray();
    }

    /// <summary>
    /// Grip peaks at a slip of 0.15 and falls to the given share of the peak at asymptoteSlip,
    /// which must lie beyond 0.15. Stiffness scales the whole curve.
    /// </summary>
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
        // Spacing is measured from the middle to each lamp, so 0.5 puts the lamps one metre apart.
        left.transform.localPosition = center + new Vector3(-spacing, 0f, 0f);
        var right = AddMesh(root, "LampRight", lampMesh);
        right.transform.localPosition = center + new Vector3(spacing, 0f, 0f);
        var alarm = root.AddComponent<AlarmSignal>();
        alarm.LMesh = Lamp(left, AlarmSignal.DimBlue);
        alarm.RMesh = Lamp(right, AlarmSignal.DimRed);
        return alarm;
    }

    /// <summary>
    /// Gives each lamp a material of its own, since both share one mesh and differ only in colour.
    /// The object must come from AddMesh, which adds the renderer fetched here.
    /// </summary>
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

    /// <summary>
    /// Parents without keeping the world pose, then sets position and rotation in the parent's
    /// frame; no rotation given means aligned with the parent.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform, false);
        obj.transform.localPosition = localPosition;
        obj.transform.localRotation = localRotation ?? Quaternion.Identity;
        return obj;
    }
}
