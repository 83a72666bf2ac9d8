namespace Kestrune.Game.Traffic;

/// <summary>How many vehicles the stream spawners would put on each stretch of lane, summed over the paths that share it.</summary>
/// <remarks>
/// A lane through lit crossings carries only what the green phases let through: about one vehicle per
/// <see cref="Headway"/> units of lane. Placing more fills it with queues that reach back through the crossings
/// before them, until the traffic stands. So a stream spawner widens a path's spacing by how much the fullest
/// stretch of lane on that path is overloaded. The lanes are cells of the ground, told apart by the direction of
/// travel, so two paths running the same way over the same road add up and paths crossing or running the other
/// way do not.
/// </remarks>
internal sealed class LaneLoad
{
    /// <summary>Units of lane per vehicle a lane can carry; the busiest lanes of the city's own traffic use about 37.</summary>
    public const float Headway = 30f;

    /// <summary>Stream spawners keep one place in three (<see cref="PathParent"/>).</summary>
    private const float KeptShare = 1f / 3f;

    private const float CellSize = 8f;
    private const float TraceStep = 2f;
    private const int Headings = 8;

    private readonly Dictionary<(int X, int Z, int Heading), float> load = new();
    private readonly HashSet<(int, int, int)> visited = new();

    /// <summary>The load of every stream path below the given spawners.</summary>
    /// <param name="planned">Count a spawner that is switched on even before it is in the scene.</param>
    public static LaneLoad Of(IEnumerable<PathParent> spawners, bool planned = false)
    {
        var lanes = new LaneLoad();
        foreach (var spawner in spawners)
        {
            var on = planned ? spawner.enabled && spawner.gameObject.activeSelf : spawner.isActiveAndEnabled;
            if (spawner.oneVehicle || !on)
            {
                continue;
            }
            foreach (var path in PathParent.StreamPaths(spawner))
            {
                if (path.pathObjs.Count == 0)
                {
                    // Not in the scene yet, so it has not read its waypoints.
                    path.BuildLists();
                }
                var perUnit = KeptShare / path.ObjDistance;
                lanes.Trace(path, cell => lanes.load[cell] = lanes.load.GetValueOrDefault(cell) + perUnit);
            }
        }
        return lanes;
    }

    /// <summary>How many times its spacing a path needs so that no lane it uses carries more than one vehicle per <see cref="Headway"/>; 1 when none is overloaded.</summary>
    public float SpacingFactor(PathSystem path)
    {
        var worst = 0f;
        Trace(path, cell => worst = MathF.Max(worst, load.GetValueOrDefault(cell)));
        return MathF.Max(1f, worst * Headway);
    }

    /// <summary>Visits each lane cell the path passes through once, walking it in short steps between its samples.</summary>
    private void Trace(PathSystem path, Action<(int, int, int)> visit)
    {
        visited.Clear();
        var samples = path.MaxStep();
        var previous = path.GetPoint(0);
        for (var i = 1; i <= samples; i++)
        {
            var next = path.GetPoint(i);
            var step = next - previous;
            step.Y = 0f;
            var length = step.Length();
            if (length > 1e-4f)
            {
                var heading = Heading(step);
                var pieces = (int)MathF.Ceiling(length / TraceStep);
                for (var k = 0; k <= pieces; k++)
                {
                    var p = previous + step * (k / (float)pieces);
                    var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), heading);
                    if (visited.Add(cell))
                    {
                        visit(cell);
                    }
                }
            }
            previous = next;
        }
    }

    /// <summary>The direction of travel in eighths of a turn, centred on the axes so straight roads never straddle two.</summary>
    private static int Heading(Vector3 step)
    {
        var eighth = (int)MathF.Round(MathF.Atan2(step.X, step.Z) / (MathF.PI / 4f));
        return ((eighth % Headings) + Headings) % Headings;
    }
}
