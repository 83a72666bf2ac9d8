using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>Finds trigger overlaps after each step and raises enter, stay and exit.</summary>
/// <remarks>
/// Trigger pieces live in a broad phase of their own, out of the solver, beside a mirror of every solid piece. A
/// pair counts when one side is a trigger, the other a solid or a trigger, and at least one of them is on a rigid
/// body (never two pieces of one body): so triggers on bodies meet everything, static triggers meet what moves.
/// The tree keeps its pairs from step to step and only pieces that moved out of their grown boxes are put back,
/// so a step costs what moved, not the whole city. Each kept pair is tested box against box first and exactly
/// after that (boxes by their separating axes). Pairs are keyed by collider id and diffed against the last step.
/// A collider that leaves keeps its id until its exits have been raised, so the other side always hears the
/// exit, also when the collider was switched off or destroyed.
/// </remarks>
internal sealed class TriggerTracker
{
    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private struct Slot
    {
        public Collider? Collider;
        public Rigidbody? Body;
    }

    private readonly GameLoop loop;
    private readonly DynamicTree tree = new(Pairs);
    private readonly List<Collider> triggerColliders = new();
    private readonly Stack<int> freeIds = new();
    private readonly List<int> awaitingExit = new();
    private readonly List<int> releasing = new();
    private readonly List<ulong> exits = new();
    private readonly List<ulong> enters = new();
    private readonly List<ulong> stays = new();
    private readonly List<Behaviour> receivers = new();
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> testPair;
    private HashSet<ulong> current = new(256);
    private HashSet<ulong> previous = new(256);
    private Slot[] slots = new Slot[64];
    private int nextId;

    public TriggerTracker(GameLoop loop)
    {
        this.loop = loop;
        testPair = TestPair;
        // Pieces that move are put back often; keep the tree's own upkeep small beside that.
        tree.AutomaticOptimizationBudget = 4;
    }

    public int PairCount => previous.Count;

    public IReadOnlyList<Collider> Colliders => triggerColliders;

    public int Allocate(Collider c, Rigidbody? body)
    {
        var id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        if (id >= slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[id] = new Slot { Collider = c, Body = body };
        return id;
    }

    /// <summary>The collider now hangs on another body (or none); its pieces go back in, so their pairs follow.</summary>
    public void SetBody(int id, Rigidbody? body)
    {
        slots[id].Body = body;
        if (slots[id].Collider is { asTrigger: true } c && triggerColliders.Contains(c))
        {
            RemoveTrigger(c);
            AddTrigger(c);
        }
    }

    /// <summary>The collider has left; its id stays until the exits of its pairs are raised.</summary>
    public void Release(int id) => awaitingExit.Add(id);

    public void AddTrigger(Collider c)
    {
        triggerColliders.Add(c);
        var t = c.transform;
        var position = t.position;
        var rotation = t.rotation;
        foreach (var proxy in c.triggerProxies)
        {
            proxy.Place(position, rotation);
            proxy.UpdateWorldBoundingBox();
            tree.AddProxy(proxy, active: c.body is not null);
        }
    }

    public void RemoveTrigger(Collider c)
    {
        foreach (var proxy in c.triggerProxies)
        {
            tree.RemoveProxy(proxy);
        }
        triggerColliders.Remove(c);
    }

    /// <summary>The collider's solid pieces are in the world; their mirrors join the broad phase.</summary>
    public void AddSolid(Collider c)
    {
        var onBody = c.staticBody is null;
        foreach (var shape in c.solidShapes)
        {
            var mirror = new SolidProxy(c, shape);
            c.solidMirrors.Add(mirror);
            tree.AddProxy(mirror, active: onBody);
        }
    }

    public void RemoveSolid(Collider c)
    {
        foreach (var mirror in c.solidMirrors)
        {
            tree.RemoveProxy(mirror);
        }
        c.solidMirrors.Clear();
    }

    /// <summary>A static solid was moved by game code: its mirrors follow at once.</summary>
    public void MoveSolid(Collider c)
    {
        foreach (var mirror in c.solidMirrors)
        {
            mirror.UpdateWorldBoundingBox();
            tree.Update(mirror);
        }
    }

    public void Update(float dt)
    {
        releasing.AddRange(awaitingExit);
        awaitingExit.Clear();
        PlaceTriggers();
        // Boxes of what moves are recomputed; a piece goes back into the tree only when it left its grown box.
        tree.Update(multiThread: false, dt);
        current.Clear();
        tree.EnumerateOverlaps(testPair, multiThread: false);

        exits.Clear();
        enters.Clear();
        stays.Clear();
        foreach (var key in previous)
        {
            if (!current.Contains(key))
            {
                exits.Add(key);
            }
        }
        foreach (var key in current)
        {
            (previous.Contains(key) ? stays : enters).Add(key);
        }
        (previous, current) = (current, previous);
        // The tree meets pairs in an order of its own, which varies from run to run; receivers that count their
        // calls (one in five) must see the same order every time.
        exits.Sort();
        enters.Sort();
        stays.Sort();

        Dispatch(exits, Kind.Exit);
        Dispatch(enters, Kind.Enter);
        Dispatch(stays, Kind.Stay);

        foreach (var id in releasing)
        {
            slots[id] = default;
            freeIds.Push(id);
        }
        releasing.Clear();
    }

    private void PlaceTriggers()
    {
        foreach (var c in triggerColliders)
        {
            var t = c.transform;
            var position = t.position;
            var rotation = t.rotation;
            var onBody = c.body is not null;
            foreach (var proxy in c.triggerProxies)
            {
                if (proxy.Place(position, rotation) && !onBody)
                {
                    // A static trigger moved by game code; those on bodies are refreshed with the tree.
                    proxy.UpdateWorldBoundingBox();
                    tree.Update(proxy);
                }
            }
        }
    }

    /// <summary>Which pieces may pair at all; the tree asks once, when two grown boxes first meet.</summary>
    private static bool Pairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var triggerA = a is TriggerProxy;
        var triggerB = b is TriggerProxy;
        if (!triggerA && !triggerB)
        {
            return false;
        }
        var ca = Owner(a);
        var cb = Owner(b);
        if (ca is null || cb is null || ca == cb)
        {
            return false;
        }
        var ba = ca.body;
        var bb = cb.body;
        return (ba is not null || bb is not null) && ba != bb;
    }

    private static Collider? Owner(IDynamicTreeProxy proxy) => proxy switch
    {
        TriggerProxy t => t.Owner,
        SolidProxy s => s.Owner,
        _ => null,
    };

    private void TestPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not TriggerProxy trigger)
        {
            (a, b) = (b, a);
            trigger = (TriggerProxy)a;
        }
        var other = b;
        // Most pairs the tree keeps are grown boxes that meet while the pieces do not: the cheapest test first.
        var box = trigger.WorldBoundingBox;
        var otherBox = other.WorldBoundingBox;
        if (!Touch(in box, in otherBox))
        {
            return;
        }
        var otherOwner = Owner(other)!;
        // The tree's pairs outlive a change of body; the filter is the rule.
        if (trigger.Owner.body is { } tb && tb == otherOwner.body)
        {
            return;
        }
        var key = Key(trigger.Owner.physicsId, otherOwner.physicsId);
        if (!current.Contains(key) && Overlap(trigger, other))
        {
            current.Add(key);
        }
    }

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static bool Overlap(TriggerProxy trigger, IDynamicTreeProxy other)
    {
        if (other is TriggerProxy t)
        {
            if (trigger.IsBox && t.IsBox)
            {
                return OrientedBox.Overlap(trigger.Box, t.Box);
            }
            RigidBodyShape shapeA = trigger.Shape;
            RigidBodyShape shapeB = t.Shape;
            return NarrowPhase.Overlap(in shapeA, in shapeB, in trigger.Orientation, in t.Orientation, in trigger.Position, in t.Position);
        }
        var mirror = (SolidProxy)other;
        if (trigger.IsBox && mirror.IsBox)
        {
            return OrientedBox.Overlap(trigger.Box, mirror.Box);
        }
        var solid = mirror.Shape;
        var body = solid.RigidBody;
        RigidBodyShape triggerShape = trigger.Shape;
        RigidBodyShape solidShape = solid;
        var orientation = body.Orientation;
        var position = body.Position;
        return NarrowPhase.Overlap(in triggerShape, in solidShape, in trigger.Orientation, in orientation, in trigger.Position, in position);
    }

    private static ulong Key(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private void Dispatch(List<ulong> keys, Kind kind)
    {
        foreach (var key in keys)
        {
            var low = slots[(int)(key >> 32)];
            var high = slots[(int)(uint)key];
            if (low.Collider is null || high.Collider is null)
            {
                continue;
            }
            DeliverSide(low, high.Collider, kind);
            DeliverSide(high, low.Collider, kind);
        }
    }

    private void DeliverSide(in Slot self, Collider other, Kind kind)
    {
        var own = self.Collider!.gameObject;
        DeliverTo(own, other, kind);
        if (self.Body is { } body && !body.IsDestroyed)
        {
            var bodyObject = body.gameObject;
            if (bodyObject != own)
            {
                DeliverTo(bodyObject, other, kind);
            }
        }
    }

    private void DeliverTo(GameObject obj, Collider other, Kind kind)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        receivers.Clear();
        var hook = kind switch
        {
            Kind.Enter => HookMask.TriggerEnter,
            Kind.Stay => HookMask.TriggerStay,
            _ => HookMask.TriggerExit,
        };
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.hooks & hook) != 0)
            {
                receivers.Add(b);
            }
        }
        if (receivers.Count == 0)
        {
            return;
        }
        foreach (var b in receivers)
        {
            if (!b.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case Kind.Enter:
                        b.OnTriggerEnter(other);
                        break;
                    case Kind.Stay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                loop.ReportException(ex);
            }
        }
        receivers.Clear();
    }
}
