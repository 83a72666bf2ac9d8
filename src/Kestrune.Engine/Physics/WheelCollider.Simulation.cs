using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrune.Engine.Mathematics;
using static Kestrune.Engine.Physics.JitterConvert;

namespace Kestrune.Engine.Physics;

/// <summary>The wheel's work in each physics substep: probe the ground, then push the body.</summary>
/// <remarks>
/// The tyre model is quasi-static: the longitudinal force the torques ask for is granted up to the grip of the
/// forward curve; beyond it the slip grows with the excess and the force follows the curve down to the
/// asymptote. Braking and sideways forces never do more than cancel the wheel's share of the velocity within
/// one substep, so a braked or parked body comes to rest instead of creeping or shaking.
/// </remarks>
public sealed partial class WheelCollider
{
    // Fraction of the velocity a wheel may cancel per substep; under 1 so shared caps never overshoot.
    private const float CancelFraction = 0.5f;
    private const float LowSpeed = 1f;
    private const float MaxSpin = 400f;

    // Owned by PhysicsWorld.
    internal PhysicsWorld? world;
    internal Rigidbody? body;
    internal Vector3 mountLocal;
    internal Quaternion rotationLocal = Quaternion.Identity;

    private float suspensionLength;
    private float compression;
    private float omega;
    private float spinDegrees;
    private bool grounded;
    private WheelHit lastHit;

    // The current substep's probe.
    private bool contact;
    private Vector3 mount;
    private Vector3 up;
    private Quaternion wheelRotation;
    private Vector3 contactPoint;
    private Vector3 contactNormal;
    private ColliderShape? contactShape;

    private bool hasImpulse;
    private JVector pendingImpulse;
    private JVector pendingPoint;

    internal bool HasContact => contact;

    internal void ResetState()
    {
        suspensionLength = suspensionDistance;
        compression = 0f;
        grounded = false;
        contact = false;
        hasImpulse = false;
        lastHit = default;
    }

    /// <summary>Casts the suspension ray from the body's current pose.</summary>
    internal void Probe(PhysicsWorld physics, RigidBody jbody, Vector3 centerOfMass)
    {
        var rotation = ToN(jbody.Orientation);
        mount = ToN(jbody.Position) + Vector3.Transform(mountLocal - centerOfMass, rotation);
        wheelRotation = Quaternion.Normalize(rotation * rotationLocal);
        up = Vector3.Transform(Vector3.UnitY, wheelRotation);
        var travel = MathF.Max(suspensionDistance, 0f);
        var reach = travel + MathF.Max(radius, 0f);
        contact = physics.CastWheelRay(mount, -up, reach, jbody, out var shape, out var normal, out var distance);
        if (contact)
        {
            contactShape = shape;
            contactNormal = normal.LengthSquared() > 0f ? normal : up;
            contactPoint = mount - up * distance;
            suspensionLength = Math.Clamp(distance - radius, 0f, travel);
        }
        else
        {
            contactShape = null;
            suspensionLength = travel;
        }
        compression = travel - suspensionLength;
    }

    /// <summary>Suspension and tyre forces for one substep, applied as impulses.</summary>
    internal void Push(RigidBody jbody, float dt, int groundedWheels, float sprung, float gravity, bool dynamic)
    {
        grounded = contact;
        hasImpulse = false;
        if (!contact)
        {
            SpinFreely(dt);
            return;
        }
        var travel = MathF.Max(suspensionDistance, 0f);
        var spring = suspensionSpring;
        var bodyPosition = ToN(jbody.Position);
        var bodyVelocity = ToN(jbody.Velocity);
        var bodyAngular = ToN(jbody.AngularVelocity);

        var applyPoint = contactPoint + up * forceAppPointDistance;
        var relative = bodyVelocity + Vector3.Cross(bodyAngular, contactPoint - bodyPosition) - GroundVelocity();

        // Suspension: a share of the weight at the target point, spring and damper around it.
        var rest = travel * (1f - Math.Clamp(spring.targetPosition, 0f, 1f));
        var load = sprung * gravity + spring.spring * (rest - suspensionLength) - spring.damper * Vector3.Dot(relative, up);
        var bottomOut = radius - (Vector3.Distance(mount, contactPoint));
        if (bottomOut > 0f)
        {
            load += 5f * spring.spring * bottomOut;
        }
        if (antiRollPartner is not null && antiRollStiffness != 0f)
        {
            load += antiRollStiffness * (compression - antiRollPartner.compression);
        }
        load = MathF.Max(load, 0f);

        var forward = Vector3.Transform(Vector3.UnitZ, wheelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad));
        forward -= contactNormal * Vector3.Dot(forward, contactNormal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRotation), contactNormal));
        var sideways = Vector3.Cross(contactNormal, forward);
        var vLong = Vector3.Dot(relative, forward);
        var vLat = Vector3.Dot(relative, sideways);

        var share = jbody.Mass / Math.Max(groundedWheels, 1);
        var r = MathF.Max(radius, 1e-3f);
        var inertia = 0.5f * MathF.Max(mass, 0f) * r * r;

        // Longitudinal: drive, then brake and rolling resistance up to what stops the wheel's share.
        var drive = motorTorque / r * (share / (share + inertia / (r * r)));
        var resist = MathF.Abs(brakeTorque) / r + rollingResistance * load;
        var afterDrive = vLong + drive / share * dt;
        var stop = -afterDrive * share * CancelFraction / dt;
        var wanted = drive + Math.Clamp(stop, -resist, resist);

        var longPeak = load * forwardFriction.Evaluate(forwardFriction.extremumSlip);
        float longForce;
        float forwardSlip;
        if (longPeak <= 0f)
        {
            longForce = 0f;
            forwardSlip = 0f;
        }
        else if (MathF.Abs(wanted) <= longPeak)
        {
            longForce = wanted;
            forwardSlip = -forwardFriction.extremumSlip * wanted / longPeak;
        }
        else
        {
            var slip = forwardFriction.extremumSlip * MathF.Abs(wanted) / longPeak;
            longForce = MathF.Sign(wanted) * load * forwardFriction.Evaluate(slip);
            forwardSlip = -MathF.Sign(wanted) * slip;
        }

        // Sideways: the curve at the slip angle, never more than cancels the sliding.
        var slipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), LowSpeed * 0.5f));
        var latCurve = load * sidewaysFriction.Evaluate(slipAngle);
        var latCap = share * MathF.Abs(vLat) * CancelFraction / dt;
        var latForce = -MathF.Sign(vLat) * MathF.Min(latCurve, latCap);

        // Friction ellipse: the two directions share one grip.
        var latPeak = load * sidewaysFriction.Evaluate(sidewaysFriction.extremumSlip);
        var lx = longPeak > 0f ? longForce / longPeak : 0f;
        var ly = latPeak > 0f ? latForce / latPeak : 0f;
        var use = lx * lx + ly * ly;
        if (use > 1f)
        {
            var k = 1f / MathF.Sqrt(use);
            longForce *= k;
            latForce *= k;
        }

        // Spin follows the ground, plus the slip.
        var groundSpin = vLong - forwardSlip * MathF.Max(MathF.Abs(vLong), LowSpeed);
        if (MathF.Abs(brakeTorque) > 0f && MathF.Sign(groundSpin) != MathF.Sign(vLong))
        {
            groundSpin = 0f;
        }
        omega = Math.Clamp(groundSpin / r, -MaxSpin, MaxSpin);
        spinDegrees = Wrap(spinDegrees + omega * dt * MathUtil.Rad2Deg);

        lastHit = new WheelHit
        {
            point = contactPoint,
            normal = contactNormal,
            forwardDir = forward,
            sidewaysDir = sideways,
            force = load,
            forwardSlip = forwardSlip,
            sidewaysSlip = slipAngle,
            collider = contactShape?.Owner,
        };

        if (dynamic)
        {
            pendingImpulse = ToJ((up * load + forward * longForce + sideways * latForce) * dt);
            pendingPoint = ToJ(applyPoint);
            hasImpulse = true;
        }
    }

    /// <summary>Applies what <see cref="Push"/> worked out; all wheels of a body read the same state first.</summary>
    internal void ApplyImpulse(RigidBody jbody)
    {
        if (!hasImpulse)
        {
            return;
        }
        hasImpulse = false;
        BodyMotion.AddImpulse(jbody, in pendingImpulse, in pendingPoint);
        var ground = contactShape?.RigidBody;
        if (ground is not null && ground != jbody && ground.MotionType == MotionType.Dynamic)
        {
            var reaction = JVector.Negate(in pendingImpulse);
            var at = ToJ(contactPoint);
            BodyMotion.AddImpulse(ground, in reaction, in at);
        }
    }

    private Vector3 GroundVelocity()
    {
        var ground = contactShape?.RigidBody;
        if (ground is null || ground.MotionType == MotionType.Static)
        {
            return Vector3.Zero;
        }
        return ToN(ground.Velocity) + Vector3.Cross(ToN(ground.AngularVelocity), contactPoint - ToN(ground.Position));
    }

    private void SpinFreely(float dt)
    {
        var r = MathF.Max(radius, 1e-3f);
        var inertia = MathF.Max(0.5f * mass * r * r, 1e-3f);
        omega += motorTorque / inertia * dt;
        var brake = (MathF.Abs(brakeTorque) + 1f) / inertia * dt;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        omega = Math.Clamp(omega, -MaxSpin, MaxSpin);
        spinDegrees = Wrap(spinDegrees + omega * dt * MathUtil.Rad2Deg);
        lastHit = default;
    }

    private static float Wrap(float degrees) => degrees >= 360f || degrees <= -360f ? degrees % 360f : degrees;
}
