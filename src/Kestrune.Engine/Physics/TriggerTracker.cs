using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>Finds trigger overlaps after each step and raises enter, stay and exit.</summary>
/// <remarks>
/// Trigger pieces live in their own tree, out of the solver. A pair counts when one side is a trigger and one
/// side has a rigid body: every trigger on a body is tested against the solid shapes and the other triggers,
/// every solid shape on a body against the static triggers. Pairs are keyed by collider id and diffed
/// against the last step. A collider that leaves keeps its id until its exits have been raised, so the
/// other side always hears the exit, also when the collider was switched off or destroyed.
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
    private readonly DynamicTree tree = new(static (_, _) => false);
    private readonly List<Collider> triggerColliders = new();
    private readonly Stack<int> freeIds = new();
    private readonly List<int> awaitingExit = new();
    private readonly List<int> releasing = new();
    private readonly List<IDynamicTreeProxy> hits = new(64);
    private readonly List<ulong> exits = new();
    private readonly List<ulong> enters = new();
    private readonly List<ulong> stays = new();
    private readonly List<Behaviour> receivers = new();
    private HashSet<ulong> current = new(256);
    private HashSet<ulong> previous = new(256);
    private Slot[] slots = new Slot[64];
    private int nextId;

    public TriggerTracker(GameLoop loop) => this.loop = loop;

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

    public void SetBody(int id, Rigidbody? body) => slots[id].Body = body;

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
            tree.AddProxy(proxy, false);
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

    public void Update(DynamicTree solids, List<Rigidbody> bodies)
    {
        releasing.AddRange(awaitingExit);
        awaitingExit.Clear();
        PlaceTriggers();
        current.Clear();
        FindBodyTriggerPairs(solids);
        FindStaticTriggerPairs(bodies);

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
            foreach (var proxy in c.triggerProxies)
            {
                if (proxy.Place(position, rotation))
                {
                    tree.Update(proxy);
                }
            }
        }
    }

    /// <summary>Triggers on a rigid body against every solid shape and every other trigger.</summary>
    private void FindBodyTriggerPairs(DynamicTree solids)
    {
        foreach (var c in triggerColliders)
        {
            if (c.body is null)
            {
                continue;
            }
            foreach (var proxy in c.triggerProxies)
            {
                var box = proxy.WorldBoundingBox;
                hits.Clear();
                solids.Query(hits, in box);
                foreach (var hit in hits)
                {
                    if (hit is ColliderShape solid && solid.Owner.body != c.body && solid.Owner.world is not null)
                    {
                        TryAdd(c, solid.Owner, proxy, solid);
                    }
                }
                hits.Clear();
                tree.Query(hits, in box);
                foreach (var hit in hits)
                {
                    if (hit is TriggerProxy other && other.Owner != c && other.Owner.body != c.body)
                    {
                        TryAdd(c, other.Owner, proxy, other);
                    }
                }
            }
        }
        hits.Clear();
    }

    /// <summary>Solid shapes on rigid bodies against the triggers that have no body.</summary>
    private void FindStaticTriggerPairs(List<Rigidbody> bodies)
    {
        foreach (var rb in bodies)
        {
            var jbody = rb.body!;
            var orientation = jbody.Orientation;
            var position = jbody.Position;
            foreach (var c in rb.colliders)
            {
                foreach (var solid in c.solidShapes)
                {
                    solid.CalculateBoundingBox(in orientation, in position, out var box);
                    hits.Clear();
                    tree.Query(hits, in box);
                    foreach (var hit in hits)
                    {
                        if (hit is TriggerProxy trigger && trigger.Owner.body is null)
                        {
                            TryAdd(trigger.Owner, c, trigger, solid);
                        }
                    }
                }
            }
        }
        hits.Clear();
    }

    private void TryAdd(Collider a, Collider b, TriggerProxy pa, ColliderShape sb)
    {
        var key = Key(a.physicsId, b.physicsId);
        if (current.Contains(key))
        {
            return;
        }
        RigidBodyShape shapeA = pa.Shape;
        RigidBodyShape shapeB = sb;
        var jb = sb.RigidBody;
        var orientationB = jb.Orientation;
        var positionB = jb.Position;
        if (NarrowPhase.Overlap(in shapeA, in shapeB, in pa.Orientation, in orientationB, in pa.Position, in positionB))
        {
            current.Add(key);
        }
    }

    private void TryAdd(Collider a, Collider b, TriggerProxy pa, TriggerProxy pb)
    {
        var key = Key(a.physicsId, b.physicsId);
        if (current.Contains(key))
        {
            return;
        }
        RigidBodyShape shapeA = pa.Shape;
        RigidBodyShape shapeB = pb.Shape;
        if (NarrowPhase.Overlap(in shapeA, in shapeB, in pa.Orientation, in pb.Orientation, in pa.Position, in pb.Position))
        {
            current.Add(key);
        }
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
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                receivers.Add(b);
            }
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
