/*
 * Tests the two timer factories: ThreadingTimerFactory, whose callbacks run on another thread, and
 * ManualTimerFactory, whose timers fire when the test calls them. The real-timer tests wait for a
 * signal or a log line with a ten-second limit instead of sleeping for a fixed time.
 */
using System.Collections.Concurrent;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class BackgroundTimerTests
{
    /// <summary>
    /// Holds lines in a concurrent queue because the timer's thread may write while the test thread
    /// polls.
    /// </summary>
    private sealed class ConcurrentLog : IDebugLog
    {
        public ConcurrentQueue<string> Lines { get; } = new();

        public void Write(LogLevel level, string message) => Lines.Enqueue(message);
    }

    [Fact]
    public void The_real_timer_repeats_on_another_thread_and_stops()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new ConcurrentQueue<int>();
        using var twice = new CountdownEvent(2);
        using var timer = new ThreadingTimerFactory(new ConcurrentLog()).Create(TimeSpan.FromMilliseconds(20), () =>
        {
            threads.Enqueue(Environment.CurrentManagedThreadId);
            // Signal throws once the count is at zero, and a third tick may come before Stop, so
            // later ticks skip it.
            if (!twice.IsSet)
            {
                twice.Signal();
            }
        });
        Assert.False(timer.IsRunning);
        timer.Start();
        Assert.True(twice.Wait(TimeSpan.FromSeconds(10)));
        timer.Stop();
        Assert.False(timer.IsRunning);
        Assert.DoesNotContain(mainThread, threads);
    }

    [Fact]
    public void A_throwing_callback_is_logged_instead_of_ending_the_process()
    {
        var log = new ConcurrentLog();
        using var timer = new ThreadingTimerFactory(log).Create(TimeSpan.FromMilliseconds(10), () => throw new InvalidOperationException("boom"));
        timer.Start();
        Assert.True(SpinWait.SpinUntil(() => !log.Lines.IsEmpty, TimeSpan.FromSeconds(10)));
        timer.Dispose();
        Assert.Contains("boom", log.Lines.First());
    }

    [Fact]
    public void A_manual_timer_fires_only_while_running()
    {
        var fired = 0;
        var factory = new ManualTimerFactory();
        var timer = factory.Create(TimeSpan.FromMinutes(5), () => fired++);
        Assert.False(((ManualTimerFactory.ManualTimer)timer).Fire());
        timer.Start();
        factory.FireAll();
        factory.FireAll();
        timer.Stop();
        factory.FireAll();
        // Only the two calls between Start and Stop count; the five-minute interval plays no part
        // in the firing.
        Assert.Equal(2, fired);
        Assert.Equal(TimeSpan.FromMinutes(5), factory.Timers[0].Interval);
    }
}
