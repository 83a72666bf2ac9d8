using System.Numerics;
using Jitter2.Dynamics;
using Kestrune.Engine.Scene;
using static Kestrune.Engine.Physics.JitterConvert;

namespace Kestrune.Engine.Physics;

/// <summary>A simulated body: dynamic, or kinematic when it follows its transform.</summary>
/// <remarks>
/// Colliders on this object and below it (up to the next rigid body) are its shapes. The body's origin in
/// Jitter2 is the centre of mass; the object's transform is written from it after every physics step.
/// A kinematic body is driven towards its transform by velocity, so it pushes what it meets; a jump of more
/// than <see cref="KinematicTeleportDistance"/> in one step is taken as a teleport.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Above this distance in one step a kinematic body is placed, not moved.</summary>
    public const float KinematicTeleportDistance = 2f;

    public float mass = 1f;
    public bool useGravity = true;
    public bool enableCcd;

    /// <summary>Velocity lost per second, as a rate (0 keeps it).</summary>
    public float linearDamping;

    public float angularDamping = 0.05f;

    private bool kinematic;
    private Vector3 com;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new(2);
    internal readonly List<WheelCollider> wheels = new(4);
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;

    /// <summary>The transform's pose version when <see cref="lastPosition"/> and <see cref="lastRotation"/> were read.</summary>
    internal int seenPoseVersion;
    internal float appliedMass;
    internal bool appliedGravity;
    internal bool appliedCcd;
    internal float appliedLinearDamping = -1f;
    internal float appliedAngularDamping = -1f;
    internal float appliedDampingStep;

    /// <summary>What a kinematic body was last moved towards and from, and the velocities that gave it.</summary>
    internal KinematicFollow lastFollow;

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }
            kinematic = value;
            lastFollow.Settled = false;
            if (body is not null)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value)
                {
                    world?.FindPairsAgain(this);
                }
            }
        }
    }

    public Vector3 velocity
    {
        get => body is not null ? ToN(body.Velocity) : storedVelocity;
        set
        {
            storedVelocity = value;
            lastFollow.Settled = false;
            if (body is not null)
            {
                body.Velocity = ToJ(value);
            }
        }
    }

    public Vector3 angularVelocity
    {
        get => body is not null ? ToN(body.AngularVelocity) : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            lastFollow.Settled = false;
            if (body is not null)
            {
                body.AngularVelocity = ToJ(value);
            }
        }
    }

    /// <summary>The centre of mass in the object's frame; the shapes are shifted so the body origin stays on it.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            if (com == value)
            {
                return;
            }
            var previous = com;
            com = value;
            world?.OnCenterOfMassChanged(this, previous);
        }
    }

    public Vector3 worldCenterOfMass =>
        body is not null ? ToN(body.Position) : transform.position + Vector3.Transform(com, transform.rotation);

    internal Quaternion BodyRotation => body is not null ? ToN(body.Orientation) : transform.rotation;

    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    /// <summary>Keeps the body's motion while it is out of the world, for a later enable.</summary>
    internal void KeepVelocities()
    {
        if (body is not null)
        {
            storedVelocity = ToN(body.Velocity);
            storedAngularVelocity = ToN(body.AngularVelocity);
        }
    }

    /// <summary>Adds a force for the next physics step, or an instant change for the impulse modes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || kinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * body.Mass;
                break;
            case ForceMode.Impulse:
                body.Velocity = ToJ(ToN(body.Velocity) + force / body.Mass);
                break;
            case ForceMode.VelocityChange:
                body.Velocity = ToJ(ToN(body.Velocity) + force);
                break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (body is null || kinematic)
        {
            return;
        }
        var arm = worldPoint - ToN(body.Position);
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                pendingForce += force * body.Mass;
                pendingTorque += Vector3.Cross(arm, force * body.Mass);
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                var impulse = ToJ(mode == ForceMode.Impulse ? force : force * body.Mass);
                var point = ToJ(worldPoint);
                body.ApplyImpulse(in impulse, in point, true);
                break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    protected internal override void OnEnable() => PhysicsWorld.For(Collider.LoopOf(this)).AddBody(this);

    protected internal override void OnDisable() => world?.RemoveBody(this);

    protected internal override void OnDestroy() => world?.RemoveBody(this);
}

/// <summary>
/// One kinematic follow: its inputs (the target pose and where the body stood) and what it set. The same inputs give
/// the same velocities, so while the body stands where they left it, with those velocities, the follow has nothing to do.
/// </summary>
internal struct KinematicFollow
{
    public bool Set;

    /// <summary>The transform's pose version the target was read at: while it holds, so does the target.</summary>
    public int PoseVersion;

    /// <summary>The last follow found the body where the one before left it: at rest on its target until told otherwise.</summary>
    public bool Settled;
    public Vector3 Target;
    public Quaternion Rotation;
    public Vector3 From;
    public Quaternion Orientation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    /// <summary>The turn from <see cref="Orientation"/> to <see cref="Rotation"/>, and the spin that makes it in a step of <see cref="TurnStep"/>.</summary>
    public float TurnAngle;
    public float TurnStep;
    public Vector3 Spin;
}
