using System.Diagnostics;
using System.Text;
using Kestrune.Content;

namespace Kestrune.Desktop.Platform;

/// <summary>Runs the load's steps one at a time, and keeps how much of it is done by weight and what each step took.</summary>
/// <remarks>Runs on the main thread, before the first frame.</remarks>
internal sealed class StagedLoad
{
    private readonly IReadOnlyList<LoadStep> steps;
    private readonly double[] milliseconds;
    private readonly float totalWeight;
    private float doneWeight;
    private int next;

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

    /// <summary>The finished share of the load, 0 to 1.</summary>
    public float Progress => Done ? 1f : totalWeight > 0f ? doneWeight / totalWeight : 0f;

    public void RunNext()
    {
        if (Done)
        {
            throw new InvalidOperationException("the load has no step left");
        }
        var step = steps[next];
        var started = Stopwatch.GetTimestamp();
        step.Run();
        milliseconds[next] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        doneWeight += Math.Max(0f, step.Weight);
        next++;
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
