using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>Finds trigger overlaps after each step and raises enter, stay and exit.</summary>
/// <remarks>
/// Trigger pieces live in the physics world's own tree beside the solid pieces. The tree's filter keeps every pair
/// with a trigger out of its pair set (so out of the narrow phase) and hands it here instead, when the two tree
/// boxes first meet; such a pair is kept until those boxes part. A pair counts when one side is a trigger, the other
/// a solid or a trigger, and at least one of them is on a rigid body (never two pieces of one body): so triggers on
/// bodies meet everything, static triggers meet what moves, and two static pieces are never tested. A kept pair is
/// tested again only when one of its pieces moved, box against box first and exactly after that. Pairs are keyed
/// by collider id; each collider pair counts its touching piece pairs, and only the answers that changed are sorted
/// and merged into that count, so a step where nothing changed costs nothing here and the last step's pairs stay.
/// A collider that leaves keeps its id until its exits have been raised, so the other side always hears the exit,
/// also when the collider was switched off or destroyed.
/// </remarks>
internal sealed partial class TriggerTracker
{
    private readonly DynamicTree tree;
    private readonly TriggerEvents events;
    private readonly List<Collider> triggerColliders = new();
    // Every trigger piece in the tree, so the pair pass reaches them without reading their colliders.
    private readonly List<TriggerProxy> pieces = new(1024);
    private readonly Stack<int> freeIds = new();
    // Sized like the pair lists up front: a list that grows mid-drive, when the traffic first makes more pairs than
    // ever before, is garbage in that frame.
    private readonly List<int> awaitingExit = new(64);
    private readonly List<int> releasing = new(64);
    private readonly List<ulong> exits = new(256);
    private readonly List<ulong> enters = new(256);
    private readonly List<ulong> stays = new(256);
    // Keys of piece pairs that began or stopped touching this step, one entry per piece pair.
    private readonly List<ulong> gained = new(256);
    private readonly List<ulong> lost = new(256);
    // Collider pairs touching, sorted by key, each with how many of its piece pairs touch.
    private List<ulong> current = new(256);
    private List<int> currentCounts = new(256);
    private List<ulong> next = new(256);
    private List<int> nextCounts = new(256);
    private TriggerSlot[] slots = new TriggerSlot[64];
    private int nextId;
    private int nextSerial;
    private int stepCount;
    private uint spread = 0x9E3779B9u;
    private bool leaving;

    public TriggerTracker(GameLoop loop, DynamicTree tree)
    {
        this.tree = tree;
        events = new TriggerEvents(loop);
    }

    /// <summary>Collider pairs touching as of the last step.</summary>
    public int PairCount => current.Count;

    public IReadOnlyList<Collider> Colliders => triggerColliders;

    /// <summary>Colliders by id, for the events; replaced when it grows.</summary>
    public TriggerSlot[] Slots => slots;

    public int Allocate(Collider c, Rigidbody? body)
    {
        var id = freeIds.Count > 0 ? freeIds.Pop() : NewId();
        if (id >= slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[id].Collider = c;
        slots[id].Body = HeardOn(c, body);
        // A slot let go keeps its receiver lists for the next collider; a new one gets them now, not at its first event.
        slots[id].Own.Reserve();
        slots[id].OfBody.Reserve();
        return id;
    }

    private int NewId()
    {
        // Each id handed out may come back once; the stack that keeps them is not to grow as a vehicle leaves.
        freeIds.EnsureCapacity(nextId + 1);
        return nextId++;
    }

    public TriggerProxy CreateProxy(Collider c, in ShapePart part) => new(c, part, nextSerial++);

    /// <summary>The collider now hangs on another body (or none); its pieces go back in anew, so no pair outlives the change.</summary>
    public void SetBody(int id, Rigidbody? body)
    {
        slots[id].Body = HeardOn(slots[id].Collider, body);
        if (slots[id].Collider is { asTrigger: true } c && triggerColliders.Contains(c))
        {
            RemoveTrigger(c);
            var proxies = c.triggerProxies;
            for (var i = 0; i < proxies.Count; i++)
            {
                proxies[i] = proxies[i].Renewed(nextSerial++);
            }
            AddTrigger(c);
        }
    }

    /// <summary>The body whose object hears the collider's events beside its own object; none when it keeps them to itself.</summary>
    private static Rigidbody? HeardOn(Collider? c, Rigidbody? body) => c is { eventsOnObjectOnly: true } ? null : body;

    /// <summary>The collider has left; its id stays until the exits of its pairs are raised.</summary>
    public void Release(int id) => awaitingExit.Add(id);

    public void AddTrigger(Collider c)
    {
        triggerColliders.Add(c);
        var t = c.transform;
        var position = t.position;
        var rotation = t.rotation;
        c.placedPoseVersion = t.poseVersion;
        var carrier = c.body?.body;
        var velocity = carrier is not null ? carrier.Velocity : JVector.Zero;
        foreach (var proxy in c.triggerProxies)
        {
            proxy.Carrier = carrier;
            proxy.Place(position, rotation);
            proxy.Grow(in velocity, NextSpread());
            // Only a piece on a body is followed by the tree; a static one is put back from here when moved.
            tree.AddProxy(proxy, active: carrier is not null);
            pieces.Add(proxy);
        }
        NoteCarrier(c, t);
    }

    public void RemoveTrigger(Collider c)
    {
        leaving = true;
        try
        {
            foreach (var proxy in c.triggerProxies)
            {
                tree.RemoveProxy(proxy);
                pieces.Remove(proxy);
                foreach (var pair in proxy.Pairs)
                {
                    if (pair.Touching)
                    {
                        lost.Add(pair.Key);
                    }
                }
                proxy.Pairs.Clear();
            }
        }
        finally
        {
            leaving = false;
        }
        triggerColliders.Remove(c);
    }

    /// <summary>The world tree's filter: pairs with a trigger are kept here, the rest as the world keeps them.</summary>
    /// <remarks>The world asks it for every kept pair each step; our own sealed piece types are told apart cheaply first.</remarks>
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderShape sa && b is ColliderShape sb)
        {
            return sa.RigidBody != sb.RigidBody;
        }
        if (a is TriggerProxy ta)
        {
            Meet(ta, b);
            return false;
        }
        if (b is TriggerProxy tb)
        {
            Meet(tb, a);
            return false;
        }
        return World.DefaultDynamicTreeFilter(a, b);
    }

    public void Update()
    {
        stepCount++;
        releasing.AddRange(awaitingExit);
        awaitingExit.Clear();
        PlaceTriggers();
        TestPairs();

        exits.Clear();
        enters.Clear();
        List<ulong> staying;
        if (gained.Count > 0 || lost.Count > 0)
        {
            Merge();
            staying = stays;
        }
        else
        {
            staying = current;
        }
        events.Dispatch(exits, TriggerEvents.Kind.Exit, this);
        events.Dispatch(enters, TriggerEvents.Kind.Enter, this);
        events.Dispatch(staying, TriggerEvents.Kind.Stay, this);

        foreach (var id in releasing)
        {
            slots[id].Clear();
            freeIds.Push(id);
        }
        releasing.Clear();
    }

    private void PlaceTriggers()
    {
        var nodes = tree.Nodes;
        foreach (var c in triggerColliders)
        {
            var t = c.transform;
            if (c.carriedAsPlaced ? StillAsPlaced(c, t) : t.poseVersion == c.placedPoseVersion)
            {
                // A piece on a body that sits on it as before was moved with it by the tree; a static piece that has
                // not moved since it was placed would not change by placing it again.
                continue;
            }
            var position = t.position;
            var rotation = t.rotation;
            c.placedPoseVersion = t.poseVersion;
            NoteCarrier(c, t);
            var proxies = c.triggerProxies;
            for (var i = 0; i < proxies.Count; i++)
            {
                var proxy = proxies[i];
                // A piece goes back into the tree only when it has left the box the tree holds it under.
                if (proxy.Place(position, rotation) && !nodes[proxy.NodePtr].ExpandedBox.Contains(in proxy.Bounds))
                {
                    var velocity = proxy.Velocity;
                    proxy.Grow(in velocity, NextSpread());
                    proxy.Hold = true;
                    tree.Update(proxy);
                    proxy.Hold = false;
                    // Putting it back may have grown the node table.
                    nodes = tree.Nodes;
                }
            }
        }
    }

    /// <summary>Notes where a collider on a body sits on it, when that can be checked cheaply: on the body's object or on a child of it.</summary>
    private static void NoteCarrier(Collider c, Transform t)
    {
        c.carriedAsPlaced = false;
        // Only pieces the tree follows on this very body are carried by it.
        if (c.body is not { body: { } carrier } rb || c.triggerProxies.Count == 0 || c.triggerProxies[0].Carrier != carrier)
        {
            return;
        }
        var bodyTransform = rb.transform;
        if (t != bodyTransform && t.parent != bodyTransform)
        {
            return;
        }
        c.carriedAsPlaced = true;
        c.carriedOn = carrier;
        c.carriedLocalPosition = t.localPosition;
        c.carriedLocalRotation = t.localRotation;
        c.carriedBodyScale = bodyTransform.lossyScale;
        c.carriedCentreOfMass = rb.centerOfMass;
    }

    /// <summary>Whether the collider's object sits on its body as when its pieces were last placed from it.</summary>
    /// <remarks>Reads only local values (and the body's scale, fresh after the body was prepared), never a world pose
    /// that would have to be worked out again.</remarks>
    private static bool StillAsPlaced(Collider c, Transform t)
    {
        var rb = c.body;
        if (rb is null || rb.body != c.carriedOn || rb.centerOfMass != c.carriedCentreOfMass)
        {
            return false;
        }
        var bodyTransform = rb.transform;
        if (t == bodyTransform)
        {
            return true;
        }
        return t.parent == bodyTransform && t.localPosition == c.carriedLocalPosition && t.localRotation == c.carriedLocalRotation
            && bodyTransform.lossyScale == c.carriedBodyScale;
    }

    /// <summary>Folds this step's changed answers into the touching counts: exits, enters and stays, in key order.</summary>
    /// <remarks>Pieces meet in the tree's order, which varies from run to run; receivers that count their calls (one in
    /// five) must see the same order every time, so everything goes out by key.</remarks>
    private void Merge()
    {
        gained.Sort();
        lost.Sort();
        stays.Clear();
        next.Clear();
        nextCounts.Clear();
        int c = 0, g = 0, l = 0;
        while (c < current.Count || g < gained.Count || l < lost.Count)
        {
            var key = ulong.MaxValue;
            if (c < current.Count)
            {
                key = current[c];
            }
            if (g < gained.Count && gained[g] < key)
            {
                key = gained[g];
            }
            if (l < lost.Count && lost[l] < key)
            {
                key = lost[l];
            }
            var before = 0;
            if (c < current.Count && current[c] == key)
            {
                before = currentCounts[c++];
            }
            var now = before;
            for (; g < gained.Count && gained[g] == key; g++)
            {
                now++;
            }
            for (; l < lost.Count && lost[l] == key; l++)
            {
                now--;
            }
            if (now > 0)
            {
                next.Add(key);
                nextCounts.Add(now);
                (before > 0 ? stays : enters).Add(key);
            }
            else if (before > 0)
            {
                exits.Add(key);
            }
        }
        gained.Clear();
        lost.Clear();
        (current, next) = (next, current);
        (currentCounts, nextCounts) = (nextCounts, currentCounts);
    }

    /// <summary>A number in [0, 1) that differs from piece to piece, the same in every run.</summary>
    private float NextSpread()
    {
        spread ^= spread << 13;
        spread ^= spread >> 17;
        spread ^= spread << 5;
        return (spread >> 8) * (1f / (1 << 24));
    }
}
