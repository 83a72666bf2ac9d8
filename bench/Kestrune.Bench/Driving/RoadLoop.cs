using System.Numerics;
using Kestrune.Content.City;

namespace Kestrune.Bench.Driving;

/// <summary>
/// A closed line round city crossings, sampled every metre with the highest speed allowed at each sample: the
/// right-hand kerb lane between crossings, the inner lane through each corner's quarter circle.
/// </summary>
/// <remarks>
/// The street traffic keeps to the inner lane where it runs the same way, so the kerb lane is the player's own; the
/// inner lane gives the corners a radius that clears the kerb.
/// </remarks>
internal sealed class RoadLoop
{
    public const float Step = 1f;

    private readonly List<Vector3> points = new();
    private readonly List<float> speeds = new();

    private RoadLoop()
    {
    }

    /// <summary>How far before and after a corner the line moves between the two lanes.</summary>
    private const float LaneChange = 30f;

    /// <summary>Clockwise round the west and middle of the mainland, past lit crossings, beside and across traffic; it starts heading north.</summary>
    public static RoadLoop City() => Build(
        [new(-380f, 0f, 220f), new(-20f, 0f, 220f), new(-20f, 0f, -260f), new(-380f, 0f, -260f)],
        turnRadius: 10f, cruise: 14f, lateralAcceleration: 3f, braking: 3f);

    public int Count => points.Count;

    public float Length => points.Count * Step;

    public Vector3 this[int index] => points[Wrap(index)];

    public float SpeedAt(int index) => speeds[Wrap(index)];

    /// <summary>The direction of travel at a sample.</summary>
    public Vector3 DirectionAt(int index) => Vector3.Normalize(this[index + 1] - this[index]);

    /// <param name="crossings">Centres of the crossings where the loop turns, in driving order; consecutive ones share a road.</param>
    /// <remarks>The loop starts where it leaves the last crossing.</remarks>
    public static RoadLoop Build(Vector3[] crossings, float turnRadius, float cruise, float lateralAcceleration, float braking)
    {
        var laneOffset = CityLayout.LaneCentreOffset(0);
        var kerbShift = CityLayout.LaneCentreOffset(1) - laneOffset;
        var n = crossings.Length;
        var entries = new Vector3[n];
        var exits = new Vector3[n];
        var centres = new Vector3[n];
        var ins = new Vector3[n];
        var outs = new Vector3[n];
        for (var k = 0; k < n; k++)
        {
            var a = Direction(crossings[(k + n - 1) % n], crossings[k]);
            var b = Direction(crossings[k], crossings[(k + 1) % n]);
            // The two offset lane lines meet here; the turn is a quarter circle inside that corner.
            var corner = crossings[k] + Right(a) * laneOffset + Right(b) * laneOffset;
            entries[k] = corner - a * turnRadius;
            exits[k] = corner + b * turnRadius;
            centres[k] = corner - a * turnRadius + b * turnRadius;
            ins[k] = a;
            outs[k] = b;
        }

        var loop = new RoadLoop();
        var turnSpeed = MathF.Sqrt(lateralAcceleration * turnRadius);
        for (var k = 0; k < n; k++)
        {
            loop.Straight(exits[(k + n - 1) % n], entries[k], Right(ins[k]) * kerbShift, cruise);
            loop.Arc(centres[k], ins[k], outs[k], turnRadius, turnSpeed);
        }
        loop.LimitForBraking(braking);
        return loop;
    }

    /// <summary>The nearest sample to <paramref name="p"/> within a window round <paramref name="around"/>.</summary>
    public int Nearest(Vector3 p, int around, int back = 5, int ahead = 60)
    {
        var best = Wrap(around);
        var bestD = float.MaxValue;
        for (var i = around - back; i <= around + ahead; i++)
        {
            var q = this[i];
            var d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < bestD)
            {
                bestD = d;
                best = Wrap(i);
            }
        }
        return best;
    }

    private int Wrap(int index)
    {
        var n = points.Count;
        var i = index % n;
        return i < 0 ? i + n : i;
    }

    /// <summary>A straight from one corner to the next, moved over by <paramref name="shift"/> away from both ends.</summary>
    private void Straight(Vector3 from, Vector3 to, Vector3 shift, float speed)
    {
        var length = Vector3.Distance(from, to);
        var count = Math.Max(1, (int)MathF.Ceiling(length / Step));
        for (var i = 1; i <= count; i++)
        {
            var t = i / (float)count;
            var share = Math.Clamp(MathF.Min(t, 1f - t) * length / LaneChange, 0f, 1f);
            // Smoothstep, so the steering eases in and out of the lane change.
            share = share * share * (3f - 2f * share);
            Add(Vector3.Lerp(from, to, t) + shift * share, speed);
        }
    }

    private void Arc(Vector3 centre, Vector3 a, Vector3 b, float r, float speed)
    {
        var count = Math.Max(4, (int)MathF.Ceiling(MathF.PI * 0.5f * r / Step));
        for (var i = 1; i <= count; i++)
        {
            var t = i / (float)count * MathF.PI * 0.5f;
            Add(centre + (-b * MathF.Cos(t) + a * MathF.Sin(t)) * r, speed);
        }
    }

    private void Add(Vector3 p, float speed)
    {
        points.Add(p with { Y = 0f });
        speeds.Add(speed);
    }

    /// <summary>Lowers each speed so that the car can brake in time for every slower sample ahead; twice round, as the line is closed.</summary>
    private void LimitForBraking(float braking)
    {
        var n = speeds.Count;
        for (var i = 2 * n - 1; i >= 0; i--)
        {
            var here = i % n;
            var next = (i + 1) % n;
            var ds = Vector3.Distance(points[here], points[next]);
            speeds[here] = MathF.Min(speeds[here], MathF.Sqrt(speeds[next] * speeds[next] + 2f * braking * ds));
        }
    }

    private static Vector3 Direction(Vector3 from, Vector3 to) => Vector3.Normalize((to - from) with { Y = 0f });

    /// <summary>The right-hand side of travel: facing +z it is +x.</summary>
    private static Vector3 Right(Vector3 d) => new(d.Z, 0f, -d.X);
}
