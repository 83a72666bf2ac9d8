/*
 * Creates repeating timers that start disarmed and fire only between Start and Stop. Each wraps
 * one System.Threading.Timer whose ticks go through Fire, which checks the shared running flag,
 * invokes the callback and logs whatever it throws.
 */
namespace Kestrune.Engine.Services;

/// <summary>Real timers on System.Threading.Timer; the callback runs on a pool thread.</summary>
public sealed class ThreadingTimerFactory(IDebugLog log) : IBackgroundTimerFactory
{
    public IBackgroundTimer Create(TimeSpan interval, Action elapsed)
    {
        // System.Threading.Timer takes a zero period as "fire once" and minus one millisecond as
        // "never", so neither would repeat.
        if (interval <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating timer needs a positive interval.");
        }
        ArgumentNullException.ThrowIfNull(elapsed);
        return new ThreadingTimer(interval, elapsed, log);
    }

    private sealed class ThreadingTimer : IBackgroundTimer
    {
        private readonly Action elapsed;
        private readonly IDebugLog log;
        private readonly Timer timer;
        /// <summary>
        /// Volatile because the thread that starts or stops the timer writes it while pool threads
        /// read it.
        /// </summary>
        private volatile bool running;

        public ThreadingTimer(TimeSpan interval, Action elapsed, IDebugLog log)
        {
            Interval = interval;
            this.elapsed = elapsed;
            this.log = log;
            timer = new Timer(static state => ((ThreadingTimer)state!).Fire(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }

        public TimeSpan Interval { get; }

        public bool IsRunning => running;

        public void Start()
        {
            // Set before arming, or a very early tick could find it false and be dropped. Calling
            // Start again restarts the wait from a full interval.
            running = true;
            timer.Change(Interval, Interval);
        }

        /// <summary>
        /// Does not wait for a callback that is already running, which may finish after this
        /// returns.
        /// </summary>
        public void Stop()
        {
            running = false;
            timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }

        public void Dispose()
        {
            running = false;
            timer.Dispose();
        }

        private void Fire()
        {
            // A tick already queued when Stop or Dispose ran can still arrive, and is discarded
            // here.
            if (!running)
            {
                return;
            }
            try
            {
                elapsed();
            }
            catch (Exception e)
            {
                // An exception on a pool thread would end the process.
                log.Write(LogLevel.Error, "Background timer callback failed: " + e);
            }
        }
    }
}
