using System.Diagnostics;

namespace Kestrune.Desktop.Platform;

/// <summary>
/// Holds the frame rate to the player's cap: each finished frame waits for its deadline and is presented then.
/// Deadlines lie on a fixed grid, one period apart, so a frame that runs late takes its time from the next one
/// instead of pushing every later frame back; a frame more than a whole period late starts the grid again.
/// </summary>
/// <remarks>
/// The wait sleeps while there is time to spare and spins the last stretch: a sleep on a busy machine wakes when
/// the scheduler lets it, often a millisecond or more past the time asked for. When the display's vertical sync
/// is seen holding the present back for a good part of the period, the display keeps the pace and the pacer does
/// not wait as well: two clocks a hair apart would now and then make a frame wait a whole refresh more.
/// Main thread only.
/// </remarks>
internal sealed class FramePacer
{
    // Sleep only while more than this is left; the rest is spun.
    private static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(2);

    private readonly Func<long> now;
    private readonly Action<TimeSpan> sleep;
    private readonly long frequency;
    private readonly long spinTicks;
    private long period;
    private long deadline;
    private bool started;
    private double presentAverage;

    public FramePacer() : this(Stopwatch.GetTimestamp, Thread.Sleep, Stopwatch.Frequency)
    {
    }

    /// <param name="now">The clock, in ticks of <paramref name="frequency"/> a second.</param>
    /// <param name="sleep">Gives up the thread for about this long; spinning is done with <paramref name="now"/>.</param>
    internal FramePacer(Func<long> now, Action<TimeSpan> sleep, long frequency)
    {
        this.now = now;
        this.sleep = sleep;
        this.frequency = frequency;
        spinTicks = (long)(SpinMargin.TotalSeconds * frequency);
    }

    /// <summary>The frames a second held to; 0 for none.</summary>
    public int Rate { get; private set; }

    /// <summary>Frames presented late, past their deadline (the first frame of a new grid is never late).</summary>
    public int LateFrames { get; private set; }

    public bool Paces => period > 0;

    /// <summary>The display's vertical sync is holding the frames to the rate, so the pacer does not wait.</summary>
    public bool DisplayHolds { get; private set; }

    /// <summary>A new rate starts a new grid from the next frame on.</summary>
    public void SetRate(int fps)
    {
        if (fps == Rate)
        {
            return;
        }
        Rate = Math.Max(0, fps);
        period = Rate > 0 ? frequency / Rate : 0;
        started = false;
    }

    /// <summary>The grid starts again at the next frame: after a stall (a load, the window in the background) nothing is owed.</summary>
    public void Restart() => started = false;

    /// <summary>The frame was presented, which took this long.</summary>
    /// <param name="presentTicks">Time in the present call, in ticks of the clock.</param>
    /// <param name="displayMayHold">Vertical sync is on and the display refreshes at least as often as the rate.</param>
    public void Presented(long presentTicks, bool displayMayHold)
    {
        // A short average: one slow present is no sign, a run of them is.
        presentAverage += (presentTicks - presentAverage) * 0.1;
        DisplayHolds = displayMayHold && period > 0 && presentAverage > period / 4.0;
    }

    /// <summary>Waits until this frame's deadline; returns at once when there is no cap or the frame is late.</summary>
    public void WaitForDeadline()
    {
        if (period == 0)
        {
            return;
        }
        var t = now();
        if (!started || DisplayHolds)
        {
            started = true;
            deadline = t;
            return;
        }
        deadline += period;
        if (t >= deadline)
        {
            LateFrames++;
            if (t - deadline > period)
            {
                // Too far behind to catch up without a burst of short frames: the grid starts from here.
                deadline = t;
            }
            return;
        }
        while (true)
        {
            var left = deadline - t;
            if (left <= 0)
            {
                return;
            }
            if (left > spinTicks)
            {
                sleep(TimeSpan.FromSeconds((left - spinTicks) / (double)frequency));
            }
            else
            {
                Thread.SpinWait(64);
            }
            t = now();
        }
    }
}
