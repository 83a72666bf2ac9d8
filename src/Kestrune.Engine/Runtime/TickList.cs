using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

internal enum TickHook
{
    Update,
    FixedUpdate,
    LateUpdate,
}

/// <summary>The behaviours with one tick hook, in the order they were first enabled, and beside them whether each has had its enable hook.</summary>
/// <remarks>
/// The walk reads a behaviour only when its flag is set: a city holds many switched-off behaviours (a hundred check
/// points), and reading each of them every frame to find it off is a cache miss apiece. A behaviour that has not had
/// its enable hook cannot tick, so the flag only spares the reading; whoever ticks is still checked in full.
/// </remarks>
internal sealed class TickList
{
    private readonly List<Behaviour> items = new();
    private readonly List<bool> live = new();
    private readonly TickHook hook;

    public TickList(TickHook hook) => this.hook = hook;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    /// <summary>Whether the entry has had its enable hook (and not its disable hook since), without reading it.</summary>
    public bool Live(int index) => live[index];

    public void Add(Behaviour b)
    {
        Slot(b) = items.Count;
        items.Add(b);
        live.Add(b.enableCalled);
    }

    /// <summary>The behaviour's enable state changed; nothing happens when it is not in this list.</summary>
    public void Note(Behaviour b)
    {
        var slot = Slot(b);
        if (slot >= 0)
        {
            live[slot] = b.enableCalled;
        }
    }

    /// <summary>Drops the destroyed behaviours; the rest keep their order and are told their new places.</summary>
    public void RemoveDestroyed()
    {
        foreach (var b in items)
        {
            if (b.destroyed)
            {
                Slot(b) = -1;
            }
        }
        items.RemoveAll(static b => b.destroyed);
        live.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            Slot(items[i]) = i;
            live.Add(items[i].enableCalled);
        }
    }

    private ref int Slot(Behaviour b)
    {
        if (hook == TickHook.Update)
        {
            return ref b.updateSlot;
        }
        if (hook == TickHook.FixedUpdate)
        {
            return ref b.fixedSlot;
        }
        return ref b.lateSlot;
    }
}
