namespace Kestrune.Content;

/// <summary>
/// One part of loading, run by the host on its own so it can show progress between parts. A part is made of
/// pieces, each short, so a host can spread it over frames; <see cref="Run"/> does it all in one call.
/// </summary>
public sealed class LoadStep
{
    /// <summary>Yielded by a part that waits for work elsewhere (a worker thread): the host tries again later.</summary>
    public static readonly object Waiting = new();

    /// <summary>
    /// Yielded after a piece whose cost mostly comes later, in the next frame (start hooks, the renderer's merge
    /// and upload): a host that spreads the load ends this frame's share of it here.
    /// </summary>
    public static readonly object NextFrame = new();

    private readonly Func<IEnumerable<object?>> pieces;

    /// <param name="name">What the step builds, for the log.</param>
    /// <param name="weight">Its rough share of the loading time, measured; only the ratios matter.</param>
    /// <param name="run">The whole step, as one piece.</param>
    public LoadStep(string name, float weight, Action run)
        : this(name, weight, () => One(run))
    {
    }

    /// <param name="pieces">The step piece by piece: each move runs one piece; <see cref="Waiting"/> asks for a later try.</param>
    public LoadStep(string name, float weight, Func<IEnumerable<object?>> pieces)
    {
        Name = name;
        Weight = weight;
        this.pieces = pieces;
    }

    public string Name { get; }

    public float Weight { get; }

    /// <summary>The step may run after the first frame, behind the title, which does not let the player past it until the load is done.</summary>
    public bool Behind { get; init; }

    /// <summary>A fresh run of the step, piece by piece.</summary>
    public IEnumerator<object?> Start() => pieces().GetEnumerator();

    /// <summary>The whole step at once; a wait for a worker blocks here.</summary>
    public void Run()
    {
        using var run = Start();
        while (run.MoveNext())
        {
            if (ReferenceEquals(run.Current, Waiting))
            {
                Thread.Sleep(1);
            }
        }
    }

    private static IEnumerable<object?> One(Action run)
    {
        run();
        yield break;
    }
}
