namespace Kestrune.Engine.Services;

/// <summary>Writes one file at a time on a thread of its own, so a save never waits for the disk inside a frame.</summary>
/// <remarks>
/// The caller fills <see cref="Content"/> only while <see cref="Busy"/> is false, then calls <see cref="Start"/>;
/// starting a write allocates nothing. The outcome is read back on the caller's thread with <see cref="TakeFailure"/>.
/// </remarks>
internal sealed class BackgroundFileWriter : IDisposable
{
    private readonly Action<ReadOnlySpan<byte>> write;
    private readonly Thread thread;
    private readonly AutoResetEvent started = new(false);
    private readonly ManualResetEventSlim idle = new(true);
    private Exception? failure;
    private volatile bool stopping;

    public BackgroundFileWriter(string name, Action<ReadOnlySpan<byte>> write)
    {
        this.write = write;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>What the next write puts in the file; the caller's to fill while no write is running.</summary>
    public System.Buffers.ArrayBufferWriter<byte> Content { get; } = new(4096);

    public bool Busy => !idle.IsSet;

    public void Start()
    {
        if (Busy)
        {
            throw new InvalidOperationException("A write is already running.");
        }
        idle.Reset();
        started.Set();
    }

    /// <summary>Blocks until the running write, if any, has finished.</summary>
    public void WaitIdle() => idle.Wait();

    /// <summary>The fault of the last finished write, once; null when it succeeded or was already taken.</summary>
    /// <remarks>Read only while no write runs: the worker sets it before it signals that it is idle.</remarks>
    public Exception? TakeFailure()
    {
        if (Busy)
        {
            return null;
        }
        var taken = failure;
        failure = null;
        return taken;
    }

    public void Dispose()
    {
        WaitIdle();
        stopping = true;
        started.Set();
        thread.Join();
        started.Dispose();
        idle.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            started.WaitOne();
            if (stopping)
            {
                return;
            }
            try
            {
                write(Content.WrittenSpan);
            }
            catch (Exception e)
            {
                failure = e;
            }
            idle.Set();
        }
    }
}
