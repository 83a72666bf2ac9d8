/*
 * Builds the small scenes the physics tests share: boxes, ground, bodies, a four-wheeled car, a
 * transform-driven mover and a trigger recorder. The builders assemble a GameObject with its
 * components; apart from Ground, which adds itself to the host, the caller must pass the result to
 * the host before stepping. During the steps Mover shifts its transform and TriggerLog collects
 * callbacks, which a test reads afterwards.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Physics;

/// <summary>Counts trigger events and remembers what they reported.</summary>
internal sealed class TriggerLog : Behaviour
{
    public int Enters;
    public int Stays;
    public int Exits;
    public Collider? LastOther;
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters++;
        LastOther = other;
        // The joined string and the growing list allocate, so a log that hears enters or exits
        // adds to any allocation count taken around it.
        Events.Add("enter " + other.gameObject.name);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        // Stays are counted without a text entry, so Events keeps the plain order of enters and
        // exits.
        Stays++;
        LastOther = other;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits++;
        LastOther = other;
        Events.Add("exit " + other.gameObject.name);
    }
}

/// <summary>A 1200 kg box car on four wheels, rear-wheel drive.</summary>
internal sealed class TestCar
{
    public const float MotorTorque = 1500f;
    public const float BrakeTorque = 3000f;

    public TestCar(Vector3 position, Quaternion rotation)
    {
        Root = new GameObject("Car") { tag = "Car" };
        Root.transform.SetPositionAndRotation(position, rotation);
        Body = Root.AddComponent<Rigidbody>();
        Body.mass = 1200f;
        Body.angularDamping = 0.05f;
        // This is the height at which the wheels are attached, and near the bottom of the chassis
        // box, which spans 0.35 to 1.15.
        Body.centerOfMass = new Vector3(0f, 0.4f, 0f);
        var chassis = Root.AddComponent<BoxCollider>();
        chassis.center = new Vector3(0f, 0.75f, 0f);
        chassis.size = new Vector3(1.8f, 0.8f, 4.2f);
        FrontLeft = AddWheel("FL", new Vector3(-0.8f, 0.4f, 1.3f));
        FrontRight = AddWheel("FR", new Vector3(0.8f, 0.4f, 1.3f));
        RearLeft = AddWheel("RL", new Vector3(-0.8f, 0.4f, -1.3f));
        RearRight = AddWheel("RR", new Vector3(0.8f, 0.4f, -1.3f));
        Pair(FrontLeft, FrontRight);
        Pair(RearLeft, RearRight);
    }

    public GameObject Root { get; }
    public Rigidbody Body { get; }
    public WheelCollider FrontLeft { get; }
    public WheelCollider FrontRight { get; }
    public WheelCollider RearLeft { get; }
    public WheelCollider RearRight { get; }

    /// <summary>
    /// A new array is made on each read, so keep it in a local when looping.
    /// </summary>
    public WheelCollider[] Wheels => new[] { FrontLeft, FrontRight, RearLeft, RearRight };

    /// <summary>Speed along the car's own forward axis.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Root.transform.forward);

    public void Drive(float throttle, float brake, float steer)
    {
        // The values stay on the wheels until the next call. A throttle of 0.4 puts 600 on each
        // rear wheel, and a steer of 0.1 sets both front wheels to 3.
        RearLeft.motorTorque = RearRight.motorTorque = throttle * MotorTorque;
        RearLeft.brakeTorque = RearRight.brakeTorque = brake * BrakeTorque;
        FrontLeft.brakeTorque = FrontRight.brakeTorque = brake * BrakeTorque;
        FrontLeft.steerAngle = FrontRight.steerAngle = steer * 30f;
    }

    private WheelCollider AddWheel(string name, Vector3 local)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(Root.transform, false);
        obj.transform.localPosition = local;
        var wheel = obj.AddComponent<WheelCollider>();
        wheel.forceAppPointDistance = 0.25f;
        return wheel;
    }

    private static void Pair(WheelCollider left, WheelCollider right)
    {
        // The link is set in both directions with one shared stiffness, so either wheel can find
        // the other.
        left.antiRollPartner = right;
        right.antiRollPartner = left;
        left.antiRollStiffness = right.antiRollStiffness = 8000f;
    }
}

internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = GameObject.Untagged)
    {
        var obj = new GameObject(name) { tag = tag };
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return obj;
    }

    public static GameObject Ground(HeadlessHost host, float size = 400f)
    {
        // The centre lies half the thickness down, which puts the top surface at y = 0 for any
        // size.
        var ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
        return host.Add(ground);
    }

    public static Rigidbody AddBody(GameObject obj, float mass = 1f, bool kinematic = false)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return rb;
    }
}

/// <summary>Moves its object in the physics tick, the way traffic moves: by shifting the transform.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 velocity;
    public float yawRate;

    protected internal override void FixedUpdate()
    {
        // The shift is along world axes: a yaw rate turns the object but does not bend its path.
        transform.position += velocity * Time.deltaTime;
        if (yawRate != 0f)
        {
            // The rate is in degrees per second, about the y axis.
            transform.Rotate(new Vector3(0f, yawRate * Time.deltaTime, 0f));
        }
    }
}
