/*
 * Checks the turn advice drawn from a route. RouteCue.Next finds the first corner that counts as a
 * turn and its distance along the route, PointAlong walks a given length from the start, and
 * ObjectiveText puts the result into words. Routes are ground points beginning at the vehicle,
 * with north held in the vector's second component.
 */
using System.Numerics;
using Kestrune.Game.Navigation;

namespace Kestrune.Game.Tests.Navigation;

public sealed class RouteCueTests
{
    private static readonly Vector2 East = new(1f, 0f);

    // Ground x east, z north: from heading east, north is to the left.
    public static TheoryData<string, Vector2[], Vector2, TurnKind, float> Turns => new()
    {
        { "straight to the point", [new(0f, 0f), new(100f, 0f), new(200f, 0f)], East, TurnKind.None, 200f },
        { "left at the first crossing", [new(0f, 0f), new(60f, 0f), new(60f, 80f)], East, TurnKind.Left, 60f },
        { "right at the first crossing", [new(0f, 0f), new(60f, 0f), new(60f, -80f)], East, TurnKind.Right, 60f },
        { "a bend is not a turn, the corner after it is", [new(0f, 0f), new(50f, 0f), new(100f, 10f), new(100f, 90f)], East, TurnKind.Left, 50f + MathF.Sqrt(2600f) },
        { "the route starts behind", [new(0f, 0f), new(-40f, 0f), new(-40f, 90f)], East, TurnKind.TurnRound, 0f },
        // Just past a crossing where the route turns: the turn is now, seen from the vehicle's heading.
        { "a corner being passed", [new(0f, 0f), new(-3f, 0f), new(-3f, -90f)], East, TurnKind.Right, 3f },
        { "no heading, no turn round", [new(0f, 0f), new(-40f, 0f), new(-40f, 90f)], Vector2.Zero, TurnKind.Right, 40f },
    };

    /// <summary>
    /// In the bend case the first leg is 50 and the second √(50² + 10²), about 51, so the corner is
    /// reported at about 101. A route leading 40 back asks for a turn round, but one leading only 3
    /// back is read as a corner being passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void The_next_turn_is_the_first_sharp_corner_of_the_route(string what, Vector2[] route, Vector2 heading, TurnKind kind, float distance)
    {
        var turn = RouteCue.Next(route, heading);

        Assert.True(kind == turn.Kind, $"{what}: {turn.Kind}");
        Assert.Equal(distance, turn.Distance, 0.01f);
    }

    /// <summary>
    /// The route is 60 + 80 = 140 long: 70 goes 10 beyond the corner, and 500 is held at the last
    /// point.
    /// </summary>
    [Theory]
    [InlineData(25f, 25f, 0f)]
    [InlineData(70f, 60f, 10f)]
    [InlineData(500f, 60f, 80f)]
    public void A_point_along_the_route_follows_its_corners_and_stops_at_its_end(float metres, float x, float z)
    {
        Vector2[] route = [new(0f, 0f), new(60f, 0f), new(60f, 80f)];

        Assert.Equal(new Vector2(x, z), RouteCue.PointAlong(route, metres));
    }

    /// <summary>
    /// 84 is rounded to 80, while 12 is near enough to read "now". With no turn the line is null,
    /// but the two separate parts are empty strings.
    /// </summary>
    [Theory]
    [InlineData(TurnKind.Left, 84f, "Turn left · 80 m", "Turn left", "in 80 m")]
    [InlineData(TurnKind.Right, 1234f, "Turn right · 1.2 km", "Turn right", "in 1.2 km")]
    [InlineData(TurnKind.Right, 12f, "Turn right now", "Turn right", "now")]
    [InlineData(TurnKind.TurnRound, 0f, "Turn round", "Turn round", "now")]
    [InlineData(TurnKind.None, 300f, null, "", "")]
    public void The_cue_says_which_way_and_how_far(TurnKind kind, float distance, string? line, string words, string when)
    {
        var turn = new NextTurn(kind, distance);

        Assert.Equal(line, ObjectiveText.Turn(turn));
        Assert.Equal(words, ObjectiveText.TurnWords(kind));
        Assert.Equal(when, ObjectiveText.TurnWhen(turn));
    }
}
