using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A test timer factory: nothing runs by itself; <see cref="ManualTimer.Fire"/> runs the callback on the calling thread.</summary>
public sealed class ManualTimerFactory : IBackgroundTimerFactory
{
    private readonly List<ManualTimer> timers = new();

    public IReadOnlyList<ManualTimer> Timers => timers;

    public IBackgroundTimer Create(TimeSpan interval, Action elapsed)
    {
        var timer = new ManualTimer(interval, elapsed);
        timers.Add(timer);
        return timer;
    }

    /// <summary>Fires every running timer once.</summary>
    public void FireAll()
    {
        foreach (var t in timers)
        {
            t.Fire();
        }
    }

    public sealed class ManualTimer : IBackgroundTimer
    {
        private readonly Action elapsed;

        internal ManualTimer(TimeSpan interval, Action elapsed)
        {
            Interval = interval;
            this.elapsed = elapsed;
        }

        public TimeSpan Interval { get; }

        public bool IsRunning { get; private set; }

        public bool IsDisposed { get; private set; }

        public int FireCount { get; private set; }

        public void Start() => IsRunning = !IsDisposed;

        public void Stop() => IsRunning = false;

        public void Dispose()
        {
            IsDisposed = true;
            IsRunning = false;
        }

        /// <summary>Runs the callback as one interval passing would; a stopped timer does nothing and returns false.</summary>
        public bool Fire()
        {
            if (!IsRunning)
            {
                return false;
            }
            FireCount++;
            elapsed();
            return true;
        }
    }
}
