using System.Globalization;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Navigation;

/// <summary>What the objective line says: the task at the current point of a mission, and a distance a player reads at a glance.</summary>
public static class ObjectiveText
{
    public const string StopInZone = "Stop in the marked zone";

    /// <summary>The two glyphs between the task and the distance.</summary>
    public const string Separator = " · ";

    public const string TurnRound = "Turn round";

    /// <summary>Closer than this, a turn is to be taken now rather than in so many metres.</summary>
    public const float TurnNowDistance = 20f;

    /// <summary>Distances are shown in this many steps: tens of metres below a kilometre, then tenths of one.</summary>
    public const int DistanceSteps = 1100;

    // All made at once, so a distance seen for the first time while driving allocates nothing.
    private static readonly string[] Distances = MakeDistances();
    private static readonly string[] LeftTurns = MakeTurns("Turn left");
    private static readonly string[] RightTurns = MakeTurns("Turn right");
    private static readonly string[] InDistances = MakeInDistances();

    /// <summary>The task of a mission type at its check point or its end point.</summary>
    public static string Task(CarType type, MissionPointType role)
    {
        if (role == MissionPointType.EndPoint)
        {
            return type switch
            {
                CarType.Fire => "Drive back to the station",
                CarType.Tractor or CarType.Truck => "Drive to the end point",
                _ => "Take them to the end point",
            };
        }
        return type switch
        {
            CarType.Ambulance => "Pick up the patient",
            CarType.Police => "Pick up the suspect",
            CarType.Fire => "Put out the fire",
            CarType.Tractor => "Drive to the farm",
            CarType.Truck => "Drive to the loading bay",
            _ => "Pick up the passenger",
        };
    }

    /// <summary>The step a distance is shown at: metres rounded to tens below a kilometre, else kilometres to tenths.</summary>
    public static int DistanceStep(float metres)
    {
        if (!float.IsFinite(metres) || metres < 0f)
        {
            return 0;
        }
        var tens = (int)MathF.Round(metres / 10f);
        if (tens < 100)
        {
            return tens;
        }
        // From 1.0 km on, step 100 + tenths of a kilometre (1.0 km is step 110).
        return Math.Min(100 + (int)MathF.Round(metres / 100f), DistanceSteps - 1);
    }

    /// <summary>A step's text: "320 m", "1.2 km". Every step's text is made up front, so a changing distance allocates nothing.</summary>
    public static string Distance(int step) => Distances[Math.Clamp(step, 0, DistanceSteps - 1)];

    /// <summary>
    /// The turn cue's line: "Turn left · 80 m", "Turn right now" close to the corner, "Turn round"; null when the
    /// route has no turn before the point.
    /// </summary>
    public static string? Turn(NextTurn turn) => turn.Kind switch
    {
        TurnKind.Left => TurnLine(LeftTurns, turn.Distance),
        TurnKind.Right => TurnLine(RightTurns, turn.Distance),
        TurnKind.TurnRound => TurnRound,
        _ => null,
    };

    /// <summary>The turn cue's first line: "Turn left", "Turn right", "Turn round"; "" with no turn.</summary>
    public static string TurnWords(TurnKind kind) => kind switch
    {
        TurnKind.Left => "Turn left",
        TurnKind.Right => "Turn right",
        TurnKind.TurnRound => TurnRound,
        _ => "",
    };

    /// <summary>The turn cue's second line: "in 80 m", or "now" close to the corner and for turning round.</summary>
    public static string TurnWhen(NextTurn turn) => turn.Kind switch
    {
        TurnKind.Left or TurnKind.Right => turn.Distance < TurnNowDistance ? InDistances[DistanceSteps] : InDistances[DistanceStep(turn.Distance)],
        TurnKind.TurnRound => InDistances[DistanceSteps],
        _ => "",
    };

    private static string[] MakeInDistances()
    {
        var lines = new string[DistanceSteps + 1];
        for (var step = 0; step < DistanceSteps; step++)
        {
            lines[step] = "in " + Distance(step);
        }
        lines[DistanceSteps] = "now";
        return lines;
    }

    private static string TurnLine(string[] lines, float distance) =>
        distance < TurnNowDistance ? lines[DistanceSteps] : lines[DistanceStep(distance)];

    /// <summary>One line for each distance step, then the "now" line.</summary>
    private static string[] MakeTurns(string turn)
    {
        var lines = new string[DistanceSteps + 1];
        for (var step = 0; step < DistanceSteps; step++)
        {
            lines[step] = turn + Separator + Distance(step);
        }
        lines[DistanceSteps] = turn + " now";
        return lines;
    }

    private static string[] MakeDistances()
    {
        var texts = new string[DistanceSteps];
        for (var step = 0; step < texts.Length; step++)
        {
            texts[step] = step < 100
                ? (step * 10).ToString(CultureInfo.InvariantCulture) + " m"
                : ((step - 100) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
        }
        return texts;
    }
}
