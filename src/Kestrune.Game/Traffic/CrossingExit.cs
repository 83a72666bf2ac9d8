using Kestrune.Engine.Physics;

namespace Kestrune.Game.Traffic;

/// <summary>Whether a vehicle about to enter a crossing could leave it again: room for it beyond the crossing, on its own path.</summary>
/// <remarks>
/// A vehicle that stops inside a crossing holds up the cross traffic, whose queues then reach back into the
/// crossings before them, until whole rings of blocks stand still. So a vehicle enters only when the lane it
/// leaves by is clear, for its own length, of anything standing still there.
/// </remarks>
internal static class CrossingExit
{
    /// <summary>How many path samples ahead the way out is looked for; a crossing is a few samples long.</summary>
    private const int SearchSamples = 60;

    /// <summary>Rays go at body height, above kerbs and below anything overhead.</summary>
    private const float SightHeight = 0.8f;

    /// <summary>A body slower than this counts as standing: it will not have cleared the way in time.</summary>
    private const float StandingSpeed = 0.5f;

    /// <summary>True unless something standing still takes the first <paramref name="room"/> units past the crossing's zone.</summary>
    /// <param name="from">Where the vehicle stands; its path runs on from there through sample <paramref name="fromId"/>.</param>
    public static bool HasRoom(PathSystem path, Vector3 from, int fromId, Collider zone, float room)
    {
        if (zone is not BoxCollider box || !FindWayOut(path, from, fromId, box, out var exit, out var heading))
        {
            return true;
        }
        if (!PhysicsQuery.Raycast(exit + Vector3.UnitY * SightHeight, heading, out var hit, room))
        {
            return true;
        }
        return !IsStanding(hit.collider);
    }

    /// <summary>Where the path ahead, as straight pieces between its samples, leaves the box seen from above.</summary>
    private static bool FindWayOut(PathSystem path, Vector3 from, int fromId, BoxCollider box, out Vector3 exit, out Vector3 heading)
    {
        var t = box.transform;
        var half = new Vector2(box.size.X * 0.5f, box.size.Z * 0.5f);
        var a = from;
        for (var k = 0; k < SearchSamples; k++)
        {
            var b = path.GetPoint(fromId + k);
            var la = t.InverseTransformPoint(a) - box.center;
            var lb = t.InverseTransformPoint(b) - box.center;
            // A piece that reaches into the box and ends outside it is where the path leaves.
            if (Clip(new Vector2(la.X, la.Z), new Vector2(lb.X, lb.Z), half, out var leave) && leave < 1f)
            {
                var step = b - a;
                step.Y = 0f;
                if (step.LengthSquared() > 1e-8f)
                {
                    heading = Vector3.Normalize(step);
                    exit = Vector3.Lerp(a, b, leave);
                    return true;
                }
            }
            a = b;
        }
        exit = default;
        heading = default;
        return false;
    }

    /// <summary>Whether the piece from a to b crosses the rectangle of half size <paramref name="half"/>, and where (0 to 1) it leaves it.</summary>
    private static bool Clip(Vector2 a, Vector2 b, Vector2 half, out float leave)
    {
        var enter = 0f;
        leave = 1f;
        var d = b - a;
        return Slab(a.X, d.X, half.X, ref enter, ref leave) && Slab(a.Y, d.Y, half.Y, ref enter, ref leave) && enter <= leave;
    }

    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-6f)
        {
            return MathF.Abs(start) <= half;
        }
        var t0 = (-half - start) / delta;
        var t1 = (half - start) / delta;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return true;
    }

    /// <summary>A traffic vehicle held up (one still gliding will stop; one starting off will go), or another moving body standing still; walls, poles and kerbs do not block a lane.</summary>
    private static bool IsStanding(Collider? collider)
    {
        if (!collider.IsAlive())
        {
            return false;
        }
        if (collider.gameObject.GetComponent<TrafficCarMeshCollider>() is { } mesh)
        {
            return mesh.parent.IsAlive() && mesh.parent.Held;
        }
        var body = collider.attachedRigidbody;
        return body.IsAlive() && !body.isKinematic && body.velocity.LengthSquared() < StandingSpeed * StandingSpeed;
    }
}
