using System.Numerics;

namespace Kestrune.Engine.Physics;

/// <summary>Suspension spring: stiffness in N/m, damper in N·s/m, rest point along the travel (0 extended, 1 compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>Tyre grip as a function of slip: rises to the extremum, then falls to the asymptote and stays there.</summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>Grip (a multiple of the load) at a slip of either sign.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float value;
        if (s <= extremumSlip)
        {
            value = extremumSlip > 0f ? extremumValue * (s / extremumSlip) : extremumValue;
        }
        else if (s < asymptoteSlip)
        {
            var t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        else
        {
            value = asymptoteValue;
        }
        return value * stiffness;
    }
}

/// <summary>Where and how a wheel touches the ground during the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider? collider;
}
