using Kestrune.Engine.Physics;

namespace Kestrune.Game.Vehicles;

/// <summary>A helicopter in place of the car model: binds to the input like a car, and flies level at its height.</summary>
/// <remarks>
/// The flight is deliberately simple: the body floats (the template turns its gravity off), the throttle pushes it
/// along its heading, the steering turns it about the vertical, and it stays level. Without input, or while the
/// input is paused, nothing is applied and the physics alone moves it.
/// </remarks>
public sealed class HelicopterPhysics : Behaviour
{
    private const float TurnRate = 60f;

    public InputController? input;
    public Rigidbody? rigi;

    /// <summary>Acceleration under full throttle forwards, units per second squared.</summary>
    public float forwardMultipler = 6f;

    /// <summary>Acceleration under full brake, backwards.</summary>
    public float backMultipler = 3f;

    /// <summary>Top speed over the ground, units per second.</summary>
    public float maxSpeed = 25f;

    private VehicleReferance? reference;

    protected override void Start()
    {
        rigi = GetComponent<Rigidbody>();
        reference = GetComponent<VehicleReferance>();
    }

    protected override void Update()
    {
        if (!input.IsAlive())
        {
            input = reference.IsAlive() ? reference.input : null;
        }
    }

    protected override void FixedUpdate()
    {
        if (!input.IsAlive() || input.Pause || !rigi.IsAlive() || rigi.isKinematic)
        {
            return;
        }
        var heading = transform.forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f)
        {
            return;
        }
        heading = Vector3.Normalize(heading);
        var v = Math.Clamp(input.Vertical, -1f, 1f);
        var along = Vector3.Dot(rigi.velocity, heading);
        if ((v > 0f && along < maxSpeed) || (v < 0f && along > -0.5f * maxSpeed))
        {
            rigi.AddForce(heading * v * (v > 0f ? forwardMultipler : backMultipler), ForceMode.Acceleration);
        }
        var turn = Math.Clamp(input.Horizontal, -1f, 1f) * TurnRate * MathUtil.Deg2Rad;
        rigi.angularVelocity = new Vector3(0f, turn, 0f);
    }
}
