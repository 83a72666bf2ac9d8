using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A ray-cast wheel with spring suspension and slip-based tyre friction, pushing its rigid body.</summary>
/// <remarks>
/// The wheel's transform is the top of the suspension; the ray runs down its local y. At rest under the
/// body's weight the wheel sits at <see cref="JointSpring.targetPosition"/> of its travel (the spring carries
/// a share of the weight, stiffness and damper act around that point). Slip signs: <c>forwardSlip</c> is
/// negative while the tyre pushes the body forward (accelerating) and positive while it pushes it backward
/// (braking, or driving in reverse); <c>sidewaysSlip</c> is the slip angle in radians, positive while the
/// contact patch slides to the wheel's right.
/// </remarks>
public sealed partial class WheelCollider : Behaviour
{
    public float radius = 0.4f;
    public float suspensionDistance = 0.3f;

    /// <summary>Mass of the wheel, for its spin inertia.</summary>
    public float mass = 20f;

    /// <summary>Height above the contact where tyre and suspension forces act; towards the centre of mass rolls less.</summary>
    public float forceAppPointDistance;

    public JointSpring suspensionSpring = new() { spring = 20000f, damper = 2500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.75f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>N·m about the axle; positive drives forward.</summary>
    public float motorTorque;

    /// <summary>N·m, always opposing the rolling; negative values count as their size.</summary>
    public float brakeTorque;

    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle;

    /// <summary>Resistance to rolling as a fraction of the load, so a coasting body comes to rest.</summary>
    public float rollingResistance = 0.015f;

    /// <summary>Optional anti-roll bar to the other wheel of the axle: N per metre of travel difference.</summary>
    public WheelCollider? antiRollPartner;

    public float antiRollStiffness;

    public float rpm => omega * 60f / (2f * MathF.PI);

    public bool isGrounded => grounded;

    /// <summary>The share of the body's mass this wheel's spring carries at rest.</summary>
    public float sprungMass => body is not null && body.wheels.Count > 0 ? body.mass / body.wheels.Count : 0f;

    public Rigidbody? attachedRigidbody => world is not null ? body : gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Centre and rotation of the visible wheel: suspension travel, steer and spin included.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var mount = t.rotation;
        var length = world is not null ? suspensionLength : suspensionDistance;
        position = t.position - Vector3.Transform(Vector3.UnitY, mount) * length;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinDegrees * MathUtil.Deg2Rad);
        rotation = Quaternion.Normalize(mount * steer * spin);
    }

    /// <summary>The contact of the last physics step; false (and an empty hit) while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = grounded ? lastHit : default;
        return grounded;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Collider.LoopOf(this)).AddWheel(this);

    protected internal override void OnDisable() => world?.RemoveWheel(this);

    protected internal override void OnDestroy() => world?.RemoveWheel(this);
}
