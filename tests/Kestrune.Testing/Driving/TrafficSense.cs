using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;

namespace Kestrune.Testing.Driving;

/// <summary>What the driver sees of the traffic ahead: rays from the front bumper along the heading and towards the aim.</summary>
internal sealed class TrafficSense
{
    /// <summary>Room kept to a vehicle ahead going the same way.</summary>
    private const float Gap = 5f;

    /// <summary>Room kept to traffic crossing the path or coming the other way.</summary>
    private const float CrossingGap = 2.5f;

    private static readonly string[] Obstacles = ["TrafficCar", "Train"];

    private readonly Transform car;
    private readonly float nose;
    private readonly float halfWidth;
    private readonly float braking;

    public TrafficSense(Transform car, float nose, float halfWidth, float braking)
    {
        this.car = car;
        this.nose = nose;
        this.halfWidth = halfWidth;
        this.braking = braking;
    }

    /// <summary>Set by <see cref="Limit"/> when the limit comes from traffic across the path rather than ahead in the lane.</summary>
    public bool Yielding { get; private set; }

    /// <summary>
    /// The highest speed that still stops short of the traffic ahead: well back from a vehicle going the same way,
    /// and just short of one crossing the path, so as not to drive into it. A traffic vehicle waits for the
    /// player's vehicle only once that is in front of it, so the player must not wedge itself there first.
    /// </summary>
    public float Limit(Vector3 aim, float forward)
    {
        var stopping = forward * forward / (2f * braking);
        var heading = car.forward;
        var towardsAim = aim - car.position;
        towardsAim.Y = 0f;
        towardsAim = towardsAim.LengthSquared() > 1f ? Vector3.Normalize(towardsAim) : heading;
        var ahead = float.MaxValue;
        var across = float.MaxValue;
        for (var side = -1; side <= 1; side++)
        {
            var origin = car.TransformPoint(new Vector3(side * halfWidth * 0.8f, 1f, nose + 0.3f));
            Probe(origin, heading, Gap + 4f + stopping, heading, ref ahead, ref across);
            Probe(origin, towardsAim, Gap + 4f + stopping, heading, ref ahead, ref across);
        }
        var followLimit = ahead == float.MaxValue ? float.MaxValue : Speed(ahead - Gap);
        var crossLimit = across <= CrossingGap + 3f + stopping ? Speed(across - CrossingGap) : float.MaxValue;
        Yielding = crossLimit < followLimit;
        return MathF.Min(followLimit, crossLimit);
    }

    private float Speed(float room) => MathF.Sqrt(2f * braking * MathF.Max(0f, room));

    private static void Probe(Vector3 origin, Vector3 direction, float range, Vector3 heading, ref float ahead, ref float across)
    {
        if (!PhysicsQuery.Raycast(origin, direction, out var hit, range) || hit.collider is null)
        {
            return;
        }
        var other = hit.collider.gameObject;
        if (Array.IndexOf(Obstacles, other.tag) < 0)
        {
            return;
        }
        if (!other.CompareTag("Train") && Vector3.Dot(other.transform.forward, heading) > 0.7f)
        {
            ahead = MathF.Min(ahead, hit.distance);
        }
        else
        {
            across = MathF.Min(across, hit.distance);
        }
    }
}
