namespace Kestrune.Game.Navigation;

/// <summary>What the driver is to do at the route's next corner.</summary>
public enum TurnKind
{
    /// <summary>No turn before the point: the objective line says how far.</summary>
    None,
    Left,
    Right,

    /// <summary>The route starts behind the vehicle.</summary>
    TurnRound,
}

/// <summary>The next turn on a route and how far along the route it is.</summary>
public readonly record struct NextTurn(TurnKind Kind, float Distance);

/// <summary>
/// Reads a route (ground corners x, z, from the vehicle's road point to the target's) for the guidance that
/// follows it: the point the 3D arrow aims at and the next turn, so the arrow, the turn cue and the minimap's line
/// all tell the same way.
/// </summary>
public static class RouteCue
{
    /// <summary>How far along the route the arrow aims: far enough to point into a turn before the vehicle reaches it.</summary>
    public const float AimAhead = 25f;

    /// <summary>A corner sharper than this is a turn; gentler ones are the road bending.</summary>
    public const float TurnDegrees = 30f;

    /// <summary>A first corner this close behind the vehicle is one it is passing, not one to turn round for.</summary>
    public const float PassingCorner = 8f;

    private static readonly float TurnCos = MathF.Cos(TurnDegrees * MathF.PI / 180f);

    /// <summary>The point <paramref name="metres"/> along the route from its start; its end when the route is shorter.</summary>
    public static Vector2 PointAlong(IReadOnlyList<Vector2> route, float metres)
    {
        if (route.Count == 0)
        {
            return Vector2.Zero;
        }
        var left = metres;
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            var length = Vector2.Distance(a, b);
            if (length >= left && length > 0f)
            {
                return Vector2.Lerp(a, b, left / length);
            }
            left -= length;
        }
        return route[^1];
    }

    /// <summary>The first turn of the route for a vehicle facing <paramref name="heading"/> on the ground.</summary>
    /// <remarks>Left and right as seen from above with x east and z north: a counter-clockwise corner is a left turn.</remarks>
    public static NextTurn Next(IReadOnlyList<Vector2> route, Vector2 heading)
    {
        if (route.Count < 2)
        {
            return new NextTurn(TurnKind.None, 0f);
        }
        var first = route[1] - route[0];
        var firstLength = first.Length();
        if (heading != Vector2.Zero && firstLength > PassingCorner && Vector2.Dot(first, heading) < 0f)
        {
            return new NextTurn(TurnKind.TurnRound, 0f);
        }
        var along = 0f;
        for (var i = 1; i + 1 < route.Count; i++)
        {
            var incoming = route[i] - route[i - 1];
            var inLength = incoming.Length();
            along += inLength;
            // At a corner the vehicle is passing, its own heading is the way it comes in.
            if (i == 1 && inLength <= PassingCorner && heading != Vector2.Zero)
            {
                incoming = heading;
                inLength = heading.Length();
            }
            var outgoing = route[i + 1] - route[i];
            var outLength = outgoing.Length();
            if (inLength < 0.01f || outLength < 0.01f)
            {
                continue;
            }
            var cos = Vector2.Dot(incoming, outgoing) / (inLength * outLength);
            if (cos > TurnCos)
            {
                continue;
            }
            var cross = incoming.X * outgoing.Y - incoming.Y * outgoing.X;
            return new NextTurn(cross > 0f ? TurnKind.Left : TurnKind.Right, along);
        }
        return new NextTurn(TurnKind.None, along + Vector2.Distance(route[^2], route[^1]));
    }
}
