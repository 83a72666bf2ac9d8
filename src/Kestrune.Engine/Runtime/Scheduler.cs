using System.Collections;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

/// <summary>Deferred calls and resumable tasks, run in the order they were scheduled.</summary>
/// <remarks>
/// Only entries scheduled before the current pass began can run in it, and nothing runs in the frame
/// it was scheduled, so a call that schedules another never runs it in the same tick.
/// </remarks>
public sealed class Scheduler
{
    private enum WaitKind
    {
        Invoke,
        NextFrame,
        GameTime,
        RealTime,
        Task,
        Condition,
        Routine,
    }

    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string? Name;
        public Action? Action;
        public Coroutine? Routine;
        public WaitKind Kind;
        public double Due;
        public float Repeat;
        public int Frame;
        public Task? Task;
        public Func<bool>? Condition;
        public Coroutine? AwaitedRoutine;
        public bool Cancelled;
    }

    private readonly GameLoop loop;
    private readonly List<Entry> entries = new();
    // Entries are reused so that repeating calls and tasks allocate nothing in steady play.
    private readonly Stack<Entry> freeEntries = new();

    private const int MinRefill = 16;

    internal Scheduler(GameLoop loop) => this.loop = loop;

    public int PendingCount => entries.Count;

    /// <param name="name">The name a cancel finds it by; null takes the action's method name, looked up only when asked.</param>
    internal void Schedule(Behaviour owner, string? name, Action action, float delay, float repeat)
    {
        var e = Rent(owner);
        e.Name = name;
        e.Action = action;
        e.Kind = WaitKind.Invoke;
        e.Due = loop.Time.Time + Math.Max(0f, delay);
        e.Repeat = repeat;
        entries.Add(e);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
        {
            if (e.Kind == WaitKind.Invoke && ReferenceEquals(e.Owner, owner) && (name is null || NameOf(e) == name))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Kind == WaitKind.Invoke && ReferenceEquals(e.Owner, owner) && NameOf(e) == name)
            {
                return true;
            }
        }
        return false;
    }

    // A delegate's method is looked up (and allocated) the first time it is asked for, so a call scheduled by its
    // delegate asks only when someone looks for it by name.
    private static string? NameOf(Entry e) => e.Name ?? e.Action?.Method.Name;

    internal Coroutine StartRoutine(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            coroutine.IsDone = true;
            return coroutine;
        }
        Advance(coroutine);
        return coroutine;
    }

    /// <summary>Stops the tasks of a behaviour (its object was deactivated or destroyed).</summary>
    internal void StopRoutines(Behaviour owner)
    {
        foreach (var e in entries)
        {
            if (e.Routine is not null && ReferenceEquals(e.Owner, owner))
            {
                e.Routine.IsDone = true;
                e.Cancelled = true;
            }
        }
    }

    /// <summary>Drops everything a destroyed behaviour had scheduled.</summary>
    internal void RemoveOwner(Behaviour owner)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
                if (e.Routine is not null)
                {
                    e.Routine.IsDone = true;
                }
            }
        }
    }

    /// <summary>Runs what is due; called once per frame after the frame ticks.</summary>
    internal void RunDue()
    {
        var passCount = entries.Count;
        var write = 0;
        for (var i = 0; i < passCount; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner.destroyed)
            {
                Return(e);
                continue;
            }
            if (!IsDue(e))
            {
                entries[write++] = e;
                continue;
            }
            if (e.Kind == WaitKind.Invoke)
            {
                var keep = e.Repeat > 0f;
                var action = e.Action!;
                if (keep)
                {
                    e.Due += e.Repeat;
                    e.Frame = loop.Time.FrameCount;
                    entries[write++] = e;
                }
                else
                {
                    Return(e);
                }
                loop.RunGuarded(action);
            }
            else
            {
                var routine = e.Routine!;
                Return(e);
                Advance(routine);
            }
        }
        // Entries added during the pass keep their order after the survivors.
        var added = entries.Count - passCount;
        for (var j = 0; j < added; j++)
        {
            entries[write + j] = entries[passCount + j];
        }
        entries.RemoveRange(write + added, entries.Count - write - added);
    }

    private Entry Rent(Behaviour owner)
    {
        if (freeEntries.Count == 0)
        {
            Refill();
        }
        var e = freeEntries.Pop();
        e.Owner = owner;
        e.Frame = loop.Time.FrameCount;
        e.Cancelled = false;
        return e;
    }

    /// <summary>
    /// Out of spare entries: makes as many again as are pending (with room in the lists for them), so the pool
    /// doubles instead of growing by one at each new peak, and the busiest moments of the first minutes leave
    /// spare enough that later ones allocate nothing.
    /// </summary>
    private void Refill()
    {
        var made = Math.Max(MinRefill, entries.Count);
        freeEntries.EnsureCapacity(made);
        for (var i = 0; i < made; i++)
        {
            freeEntries.Push(new Entry());
        }
        entries.EnsureCapacity(entries.Count + made);
    }

    private void Return(Entry e)
    {
        e.Owner = null!;
        e.Name = null;
        e.Action = null;
        e.Routine = null;
        e.Task = null;
        e.Condition = null;
        e.AwaitedRoutine = null;
        e.Repeat = 0f;
        e.Due = 0;
        freeEntries.Push(e);
    }

    private bool IsDue(Entry e)
    {
        if (e.Frame >= loop.Time.FrameCount)
        {
            return false;
        }
        return e.Kind switch
        {
            WaitKind.Invoke or WaitKind.GameTime => loop.Time.Time >= e.Due - 1e-9,
            WaitKind.RealTime => loop.Time.RealtimeSinceStartup >= e.Due - 1e-9,
            WaitKind.NextFrame => true,
            WaitKind.Task => e.Task!.IsCompleted,
            WaitKind.Condition => SafeCondition(e.Condition!),
            WaitKind.Routine => e.AwaitedRoutine!.IsDone,
            _ => true,
        };
    }

    private bool SafeCondition(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            loop.ReportException(ex);
            return true;
        }
    }

    private void Advance(Coroutine coroutine)
    {
        while (!coroutine.IsDone)
        {
            var top = coroutine.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                loop.ReportException(ex);
                coroutine.IsDone = true;
                return;
            }
            if (!moved)
            {
                coroutine.stack.Pop();
                if (coroutine.stack.Count == 0)
                {
                    coroutine.IsDone = true;
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                coroutine.stack.Push(nested);
                continue;
            }
            Wait(coroutine, yielded);
            return;
        }
    }

    private void Wait(Coroutine coroutine, object? yielded)
    {
        var e = Rent(coroutine.Owner);
        e.Routine = coroutine;
        switch (yielded)
        {
            case WaitForSeconds w:
                e.Kind = WaitKind.GameTime;
                e.Due = loop.Time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                e.Kind = WaitKind.RealTime;
                e.Due = loop.Time.RealtimeSinceStartup + r.Seconds;
                break;
            case WaitForTask t:
                e.Kind = WaitKind.Task;
                e.Task = t.Task;
                break;
            case Task task:
                e.Kind = WaitKind.Task;
                e.Task = task;
                break;
            case WaitUntil u:
                e.Kind = WaitKind.Condition;
                e.Condition = u.Condition;
                break;
            case Coroutine other:
                e.Kind = WaitKind.Routine;
                e.AwaitedRoutine = other;
                break;
            default:
                e.Kind = WaitKind.NextFrame;
                break;
        }
        entries.Add(e);
    }
}
