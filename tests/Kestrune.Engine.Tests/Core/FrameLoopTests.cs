/*
 * Drives the frame loop through a headless host whose clock moves only as far as each step says,
 * which makes timing exact. The tests cover fixed steps, time scale, deferred calls, coroutines,
 * key edges and exceptions thrown in hooks. Counter is the component they observe: it counts steps
 * and calls and logs when a wait ends. Time and GameInput are read as statics, so they must answer
 * for the host of the running test.
 */
using System.Collections;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Core;

public sealed class FrameLoopTests
{
    private sealed class Counter : Behaviour
    {
        public int FixedSteps;
        public int Calls;
        public List<string> Log = new();

        protected internal override void FixedUpdate() => FixedSteps++;

        public void Ping() => Calls++;

        /// <summary>
        /// The frame number is logged too, so a test can tell on which frame the call ran, not only
        /// that it did.
        /// </summary>
        public void Pong() => Log.Add("Pong@" + Time.frameCount);

        public IEnumerator WaitReal(float seconds)
        {
            Log.Add("begin");
            yield return new WaitForSecondsRealtime(seconds);
            Log.Add("real");
        }

        public IEnumerator WaitGame(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Log.Add("game");
        }

        public IEnumerator WaitTask(Task task)
        {
            yield return task;
            Log.Add("task");
        }
    }

    private readonly HeadlessHost host = new();

    /// <summary>
    /// The steps expected are frames × frame time × scale / 0.02. Two frames of 0.05 s are 0.1 s,
    /// so 5 steps; ten of 0.02 s at half speed are also 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 5, 5)]
    [InlineData(0.05f, 1f, 2, 5)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    public void FixedStepsFollowScaledTime(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        var counter = host.Spawn<Counter>();
        // A frame of zero length comes first, so the component's first frame is over before any
        // time is counted.
        host.Step(0f);
        Time.timeScale = timeScale;

        host.Steps(frames, frameTime);

        Assert.Equal(expectedSteps, counter.FixedSteps);
    }

    [Fact]
    public void AStallIsCutToTheMaximumFrameTime()
    {
        var counter = host.Spawn<Counter>();
        host.Step(0f);

        // The 2 s are cut to 1/3 s, which holds 16 whole steps of 0.02 s (16.67 rounded down).
        // Real time still moves by the full 2 s.
        host.Step(2f);

        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(16, counter.FixedSteps);
        Assert.Equal(2f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotRealTime()
    {
        host.Step(0.1f);
        Time.timeScale = 0f;
        host.Step(0.1f);

        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.2f, Time.unscaledTime, 5);
    }

    [Fact]
    public void DeferredCallsRunAfterTheirDelayInGameTimeAndCancelByName()
    {
        var counter = host.Spawn<Counter>();
        // One call is scheduled by delegate and one by name, yet both are found by method name:
        // IsInvoking sees the first and CancelInvoke removes the second.
        counter.Invoke(counter.Ping, 0.2f);
        counter.Invoke(nameof(Counter.Pong), 0.2f);

        host.RunFor(0.18f);
        Assert.Equal(0, counter.Calls);
        Assert.True(counter.IsInvoking(nameof(Counter.Ping)));

        counter.CancelInvoke(nameof(Counter.Pong));
        // Brings the total to 0.22 s, past the 0.2 s delay of both calls, so the empty log proves
        // the cancellation.
        host.RunFor(0.04f);
        Assert.Equal(1, counter.Calls);
        Assert.Empty(counter.Log);
    }

    [Fact]
    public void DeferredCallsStandStillAtTimeScaleZeroAndDieWithTheirComponent()
    {
        var counter = host.Spawn<Counter>();
        counter.Invoke(counter.Ping, 0.1f);
        Time.timeScale = 0f;
        // RunFor counts unscaled time, so it ends even at scale zero; the call's 0.1 s delay does
        // not move.
        host.RunFor(1f);
        Assert.Equal(0, counter.Calls);

        Time.timeScale = 1f;
        host.RunFor(0.12f);
        Assert.Equal(1, counter.Calls);

        counter.Invoke(counter.Ping, 0.1f);
        EngineObject.Destroy(counter.gameObject);
        host.RunFor(0.5f);
        Assert.Equal(1, counter.Calls);
        // The call of the destroyed object is removed from the scheduler, not left waiting there.
        Assert.Equal(0, host.Loop.Scheduler.PendingCount);
    }

    [Fact]
    public void SchedulingByADelegateNeverCalledBeforeAllocatesNothing()
    {
        // Each traffic vehicle holds its own delegate; the first call of each must not look its method up.
        var counter = host.Spawn<Counter>();
        // A first round makes the scheduler acquainted with the method. The delegate created below
        // is a new object for that same method, and its own allocation falls before the
        // measurement.
        counter.Invoke(counter.Ping, 0.1f);
        host.RunFor(0.2f);
        Action fresh = counter.Ping;

        var before = GC.GetAllocatedBytesForCurrentThread();
        counter.Invoke(fresh, 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunFor(0.2f);
        Assert.Equal(2, counter.Calls);
    }

    [Fact]
    public void ACallScheduledForNowByADeferredCallRunsOnALaterFrame()
    {
        var counter = host.Spawn<Counter>();
        // The outer call runs on frame 1 and schedules the inner one with no delay. If that ran in
        // the same pass, a call that keeps rescheduling itself would never let the frame end.
        counter.Invoke(() => counter.Invoke(counter.Pong, 0f), 0f);

        host.Step();
        Assert.Empty(counter.Log);
        host.Step();
        Assert.Equal(new[] { "Pong@2" }, counter.Log);
    }

    [Fact]
    public void RealTimeWaitsGoOnAtTimeScaleZeroWhileGameTimeWaitsStandStill()
    {
        var counter = host.Spawn<Counter>();
        counter.StartCoroutine(counter.WaitReal(0.25f));
        counter.StartCoroutine(counter.WaitGame(0.25f));
        // StartCoroutine runs the body up to its first yield at once, so "begin" is logged before
        // any frame.
        Assert.Equal(new[] { "begin" }, counter.Log);
        Time.timeScale = 0f;

        host.RunFor(0.2f);
        Assert.Equal(new[] { "begin" }, counter.Log);
        // Real time is now 0.26 s, just past the 0.25 s wait. The game-time wait of the same
        // length has not advanced and finishes only after the scale is back at 1.
        host.RunFor(0.06f);
        Assert.Equal(new[] { "begin", "real" }, counter.Log);

        host.RunFor(1f);
        Assert.DoesNotContain("game", counter.Log);
        Time.timeScale = 1f;
        host.RunFor(0.3f);
        Assert.Contains("game", counter.Log);
    }

    [Fact]
    public void ATaskWaitResumesOnceTheTaskCompletes()
    {
        var counter = host.Spawn<Counter>();
        var source = new TaskCompletionSource();
        counter.StartCoroutine(counter.WaitTask(source.Task));
        // An unfinished task is looked at on each frame without blocking it; the coroutine goes on
        // at the next step after completion.
        host.Steps(3);
        Assert.Empty(counter.Log);

        source.SetResult();
        host.Step();
        Assert.Equal(new[] { "task" }, counter.Log);
    }

    [Fact]
    public void ResumableTasksStopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var first = host.Spawn<Counter>();
        var second = host.Spawn<Counter>();
        first.StartCoroutine(first.WaitGame(0.1f));
        second.StartCoroutine(second.WaitGame(0.1f));

        first.gameObject.SetActive(false);
        EngineObject.Destroy(second.gameObject);
        host.RunFor(0.5f);
        // Deactivating ends the coroutine for good. Activating the object again does not resume
        // it, even with more than enough time for the 0.1 s wait.
        first.gameObject.SetActive(true);
        host.RunFor(0.5f);

        Assert.Empty(first.Log);
        Assert.Empty(second.Log);
    }

    [Fact]
    public void KeyEdgesLastExactlyOneFrame()
    {
        // A press shows up with the next step. GetKeyDown is true for that frame alone, while
        // GetKey stays true until the release is stepped in.
        host.Input.Press(Key.W);
        host.Step();
        Assert.True(GameInput.GetKeyDown(Key.W));
        Assert.True(GameInput.GetKey(Key.W));

        host.Step();
        Assert.False(GameInput.GetKeyDown(Key.W));
        Assert.True(GameInput.GetKey(Key.W));

        host.Input.Release(Key.W);
        host.Step();
        Assert.True(GameInput.GetKeyUp(Key.W));
        Assert.False(GameInput.GetKey(Key.W));
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheFrameGoesOn()
    {
        var counter = host.Spawn<Counter>();
        counter.Invoke(() => throw new InvalidOperationException("boom"), 0f);
        counter.Invoke(counter.Ping, 0f);
        // Switched off so that the exception goes to the log, which is the behaviour tested. Ping,
        // scheduled behind the throwing call, must still run.
        host.ThrowOnException = false;

        host.Steps(2);

        Assert.Equal(1, counter.Calls);
        Assert.Contains(host.Log.Errors, e => e.Contains("boom"));
    }
}
