/*
 * Runs ten ordinary frames, lets the clock jump ten seconds and then steps one more frame. The
 * jump happens either while the loop is marked as paused or just before RestartFrameClock. Game
 * time, frame time and fixed steps may see only the last 1/60 s, while the real-time clock and
 * real-time waits must count the whole gap.
 */
using System.Collections;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Core;

/// <summary>Time spent away from the frames (in the background, loading) is real time, not a frame to catch up on.</summary>
public sealed class ApplicationPauseTests
{
    private sealed class Stepper : Behaviour
    {
        public int FixedSteps;
        public bool RealWaitDone;

        protected internal override void FixedUpdate() => FixedSteps++;

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            RealWaitDone = true;
        }
    }

    private readonly HeadlessHost host = new();

    /// <param name="fromBackground">Back from the background, else a host restarting the clock after a long load.</param>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_frame_after_ten_seconds_away_is_an_ordinary_frame_while_real_time_counts_them(bool fromBackground)
    {
        var stepper = host.Spawn<Stepper>();
        host.Steps(10, 1f / 60f);
        // Started before the gap and shorter than it, so the single frame afterwards is enough to
        // finish the wait.
        stepper.StartCoroutine(stepper.WaitReal(5f));
        var stepsBefore = stepper.FixedSteps;
        var gameTimeBefore = host.Time.Time;
        var realBefore = host.Time.RealtimeSinceStartup;

        if (fromBackground)
        {
            host.Loop.SetApplicationPaused(true);
            host.Clock.Advance(10.0);
            host.Loop.SetApplicationPaused(false);
        }
        else
        {
            host.Clock.Advance(10.0);
            // Called after the clock has moved, since it is the restart that drops the time passed
            // since the last frame.
            host.Loop.RestartFrameClock();
        }
        host.Step(1f / 60f);

        Assert.Equal(1f / 60f, host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(gameTimeBefore + 1f / 60f, host.Time.Time, 5);
        // A frame of 1/60 s is shorter than the 0.02 s fixed step, so the time carried over
        // decides between no step and one. Catching up on ten seconds would need hundreds.
        Assert.InRange(stepper.FixedSteps - stepsBefore, 0, 1);
        Assert.False(host.Time.RunningSlowly);
        Assert.Equal(realBefore + 10.0 + 1.0 / 60.0, host.Time.RealtimeSinceStartup, 5);
        Assert.True(stepper.RealWaitDone);
    }
}
