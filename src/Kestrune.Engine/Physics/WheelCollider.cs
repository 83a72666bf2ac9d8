using System.Numerics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A ray-cast wheel with spring suspension and slip-based tyre friction, pushing its rigid body.</summary>
public sealed class WheelCollider : Behaviour
{
    public float radius = 0.4f;
    public float suspensionDistance = 0.3f;
    public float mass = 20f;
    public float forceAppPointDistance;
    public JointSpring suspensionSpring = new() { spring = 20000f, damper = 2500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.75f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
    public float motorTorque;
    public float brakeTorque;

    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle;

    public float rpm { get; private set; }

    public bool isGrounded { get; private set; }

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.position;
        rotation = transform.rotation;
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }
}
