using System.Collections.Concurrent;

namespace Kestrune.Desktop.Services;

/// <summary>
/// Runs jobs one after another, in the order posted, on a thread of its own, so slow outside programs never hold up
/// a frame. The thread is a background one: a job stuck past <see cref="Dispose"/>'s wait does not keep the game alive.
/// </summary>
internal sealed class SerialWorker : IDisposable
{
    private readonly BlockingCollection<Action> jobs = new();
    private readonly Thread thread;
    private readonly TimeSpan disposeWait;
    private readonly Action<Exception> failed;
    private int pending;

    /// <param name="disposeWait">How long <see cref="Dispose"/> waits for the jobs still queued.</param>
    /// <param name="failed">Told of a job that threw; the next job runs all the same.</param>
    public SerialWorker(string name, TimeSpan disposeWait, Action<Exception> failed)
    {
        this.disposeWait = disposeWait;
        this.failed = failed;
        thread = new Thread(Work) { IsBackground = true, Name = name };
        thread.Start();
    }

    public void Post(Action job)
    {
        Interlocked.Increment(ref pending);
        try
        {
            jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            // Posted after the end: there is nobody left to run it.
            Interlocked.Decrement(ref pending);
        }
    }

    /// <summary>Waits until every job posted so far has run, or the limit passes; true when they all ran.</summary>
    public bool Drain(TimeSpan limit) => SpinWait.SpinUntil(() => Volatile.Read(ref pending) == 0, limit);

    private void Work()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                failed(e);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }

    public void Dispose()
    {
        jobs.CompleteAdding();
        thread.Join(disposeWait);
    }
}
