using System.Diagnostics;
using System.Text;
using Kestrune.Content;

namespace Kestrune.Desktop.Platform;

/// <summary>
/// Runs the load's steps in order, a piece at a time, and keeps how much of it is done by weight and what each
/// step took. A step's pieces can be spread over frames by <see cref="RunFor"/>.
/// </summary>
/// <remarks>Runs on the main thread.</remarks>
internal sealed class StagedLoad
{
    private readonly IReadOnlyList<LoadStep> steps;
    private readonly double[] milliseconds;
    private readonly float totalWeight;
    private float doneWeight;
    private int next;
    private IEnumerator<object?>? running;

    public StagedLoad(IReadOnlyList<LoadStep> steps)
    {
        this.steps = steps;
        milliseconds = new double[steps.Count];
        foreach (var step in steps)
        {
            totalWeight += Math.Max(0f, step.Weight);
        }
    }

    public bool Done => next == steps.Count;

    /// <summary>The next step to run may wait until after the first frame.</summary>
    public bool NextIsBehind => !Done && steps[next].Behind;

    /// <summary>The finished share of the load, 0 to 1.</summary>
    public float Progress => Done ? 1f : totalWeight > 0f ? doneWeight / totalWeight : 0f;

    /// <summary>Runs the next step to its end, waiting for any work it waits on.</summary>
    public void RunNext()
    {
        if (Done)
        {
            throw new InvalidOperationException("the load has no step left");
        }
        while (!Piece())
        {
        }
    }

    /// <summary>
    /// Runs pieces, across steps, until the budget is spent, a step waits on other work, or the load is done. At
    /// least one piece runs, so the load always moves on.
    /// </summary>
    public void RunFor(TimeSpan budget)
    {
        var started = Stopwatch.GetTimestamp();
        while (!Done)
        {
            Piece(out var pause);
            if (pause || Stopwatch.GetElapsedTime(started) >= budget)
            {
                return;
            }
        }
    }

    private bool Piece() => Piece(out _);

    /// <param name="pause">The step asks to go on in a later frame: it waits for other work, or its piece costs more there.</param>
    /// <returns>Whether the step in hand finished with this piece.</returns>
    private bool Piece(out bool pause)
    {
        running ??= steps[next].Start();
        var started = Stopwatch.GetTimestamp();
        var more = running.MoveNext();
        milliseconds[next] += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var waiting = more && ReferenceEquals(running.Current, LoadStep.Waiting);
        pause = waiting || (more && ReferenceEquals(running.Current, LoadStep.NextFrame));
        if (waiting)
        {
            // Work on another thread: let it have the core meanwhile.
            Thread.Yield();
        }
        if (more)
        {
            return false;
        }
        running.Dispose();
        running = null;
        doneWeight += Math.Max(0f, steps[next].Weight);
        next++;
        return true;
    }

    /// <summary>"city 120 ms, scene 110 ms": the steps run so far, for the log.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        for (var i = 0; i < next; i++)
        {
            text.Append(i == 0 ? "" : ", ").Append(steps[i].Name).Append(' ').Append(milliseconds[i].ToString("F0")).Append(" ms");
        }
        return text.ToString();
    }
}
