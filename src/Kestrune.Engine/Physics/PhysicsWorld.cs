using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using static Kestrune.Engine.Physics.JitterConvert;

namespace Kestrune.Engine.Physics;

/// <summary>The physics of one game loop on a Jitter2 world: bodies, wheels, trigger events, ray casts.</summary>
/// <remarks>
/// Everything here runs on the main loop thread. A fixed step is: bodies take their transforms (kinematic
/// ones by velocity), the world steps single-threaded with wheel forces applied in each substep, dynamic
/// transforms are written back, then trigger enter/stay/exit events are raised. Trigger pieces sit in the
/// world's own broad phase, so the pairs they may touch come from the step's own tree upkeep. Bodies and shapes join on
/// enable and leave on disable or destroy; the engine owns every removal, so none happens twice.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    private const int Substeps = 2;
    private const float DefaultFriction = 0.6f;

    private readonly GameLoop loop;
    private readonly World jitter;
    private readonly TriggerTracker triggers;
    private readonly List<Rigidbody> bodies = new();
    // The bodies the substep hook and the write-back have work for (dynamic, or on wheels), gathered each step.
    private readonly List<Rigidbody> pushed = new();
    private readonly List<Collider> staticSolids = new();
    private readonly List<WheelCollider> looseWheels = new();
    private readonly List<ShapePart> partScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<WheelCollider> wheelScratch = new();
    private readonly DynamicTree.RayCastFilterPre keepUnlessIgnored;
    private RigidBody? rayIgnore;

    private PhysicsWorld(GameLoop loop)
    {
        this.loop = loop;
        jitter = new World { SubstepCount = Substeps, Gravity = ToJ(Gravity) };
        jitter.PreSubStep += OnPreSubStep;
        triggers = new TriggerTracker(loop, jitter.DynamicTree);
        // Trigger pieces share the world's tree; the filter keeps their pairs away from the narrow phase, and with them
        // every pair of solid pieces that no dynamic body holds.
        jitter.DynamicTree.Filter = KeepPair;
        keepUnlessIgnored = KeepUnlessIgnored;
        PrepareNarrowPhase();
        JitterReserve.ForWorld(jitter);
        PrepareListRemoval();
    }

    /// <summary>
    /// The first removal from a list of a class type makes the comparer it looks with: the taxi's shapes and sensors
    /// leaving at the end of a mission, mid-drive. One removal from an empty list of each makes them now.
    /// </summary>
    private static void PrepareListRemoval()
    {
        new List<RigidBodyShape>().Remove(null!);
        new List<TriggerProxy>().Remove(null!);
        new List<Collider>().Remove(null!);
        new List<Rigidbody>().Remove(null!);
        new List<WheelCollider>().Remove(null!);
    }

    /// <summary>
    /// Jitter2's deep-contact solver keeps its buffers per thread (about 35 KB) and makes them on first use: the first
    /// time a body sinks more than a couple of centimetres into another, mid-drive, in a jam of the densest traffic.
    /// One overlap test of two boxes makes them now, while the world is built.
    /// </summary>
    private static void PrepareNarrowPhase()
    {
        var box = new BoxShape(1f);
        var offset = new JVector(0.5f, 0f, 0f);
        NarrowPhase.Collision(box, box, JQuaternion.Identity, offset, out _, out _, out _, out _);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int BodyCount => bodies.Count;

    internal World Jitter => jitter;

    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    internal IReadOnlyList<Collider> TriggerColliders => triggers.Colliders;

    /// <summary>Fixed steps taken so far.</summary>
    internal int StepCount { get; private set; }

    /// <summary>Changes whenever a body, collider or wheel joins or leaves.</summary>
    internal int Version { get; private set; }

    /// <summary>The loop's physics, created and registered on first use.</summary>
    public static PhysicsWorld For(GameLoop loop)
    {
        var world = loop.GetFixedStepSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(loop);
            loop.AddFixedStepSystem(world);
        }
        return world;
    }

    /// <summary>One fixed step; the loop calls it after the physics-tick hooks.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        StepCount++;
        JitterReserve.ForStepThread();
        jitter.Gravity = ToJ(Gravity);
        PrepareBodies(dt);
        SyncStaticColliders();
        jitter.Step(dt, multiThread: false);
        WriteBackBodies();
        triggers.Update();
    }

    // ---- Colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.world is not null)
        {
            return;
        }
        c.world = this;
        Version++;
        c.asTrigger = c.isTrigger;
        c.eventsOnObjectOnly = c.keepEventsOnObject;
        c.body = ResolveBody(c.transform);
        c.physicsId = triggers.Allocate(c, c.body);
        c.body?.colliders.Add(c);
        partScratch.Clear();
        c.BuildParts(partScratch, c.transform.lossyScale);
        if (c is MeshCollider && jitter.NarrowPhaseFilter is null)
        {
            // Smooths contacts across the inner edges of triangle meshes.
            jitter.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        }
        if (c.asTrigger)
        {
            foreach (var part in partScratch)
            {
                c.triggerProxies.Add(triggers.CreateProxy(c, part));
            }
            triggers.AddTrigger(c);
        }
        else
        {
            AttachSolid(c, partScratch);
        }
        partScratch.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this)
        {
            return;
        }
        Version++;
        if (c.asTrigger)
        {
            triggers.RemoveTrigger(c);
            c.triggerProxies.Clear();
        }
        else
        {
            DetachSolid(c);
        }
        c.body?.colliders.Remove(c);
        triggers.Release(c.physicsId);
        c.world = null;
        c.physicsId = -1;
        c.body = null;
    }

    private void AttachSolid(Collider c, List<ShapePart> parts)
    {
        var rb = c.body;
        if (rb?.body is { } jbody)
        {
            var bodyTransform = rb.transform;
            var inverse = Quaternion.Inverse(bodyTransform.rotation);
            var relRot = Quaternion.Normalize(inverse * c.transform.rotation);
            var relPos = Vector3.Transform(c.transform.position - bodyTransform.position, inverse);
            foreach (var part in parts)
            {
                var offset = relPos + Vector3.Transform(part.Position, relRot);
                var shape = new ColliderShape(c, part.Shape, ToJ(offset - rb.centerOfMass), ToJMatrix(relRot * part.Rotation))
                {
                    ObjectOffset = ToJ(offset),
                };
                jbody.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.solidShapes.Add(shape);
            }
            RefreshMass(rb);
            return;
        }
        var t = c.transform;
        var holder = jitter.CreateRigidBody();
        holder.MotionType = MotionType.Static;
        JitterReserve.ForBody(jitter, holder);
        holder.Friction = DefaultFriction;
        c.staticPosition = t.position;
        c.staticRotation = t.rotation;
        holder.Position = ToJ(c.staticPosition);
        holder.Orientation = ToJ(Quaternion.Normalize(c.staticRotation));
        foreach (var part in parts)
        {
            var shape = new ColliderShape(c, part.Shape, ToJ(part.Position), ToJMatrix(part.Rotation)) { ObjectOffset = ToJ(part.Position) };
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.solidShapes.Add(shape);
        }
        c.staticBody = holder;
        staticSolids.Add(c);
    }

    private void DetachSolid(Collider c)
    {
        if (c.staticBody is { } holder)
        {
            c.staticBody = null;
            staticSolids.Remove(c);
            if (holder.IsValid)
            {
                jitter.Remove(holder);
            }
        }
        else if (c.body?.body is { } jbody && jbody.IsValid)
        {
            foreach (var shape in c.solidShapes)
            {
                jbody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            RefreshMass(c.body);
        }
        c.solidShapes.Clear();
    }

    /// <summary>Moves a registered collider to another holder (a rigid body, or its own static body).</summary>
    private void Reattach(Collider c, Rigidbody? target)
    {
        if (c.body == target)
        {
            return;
        }
        if (!c.asTrigger)
        {
            DetachSolid(c);
        }
        c.body?.colliders.Remove(c);
        c.body = target;
        target?.colliders.Add(c);
        triggers.SetBody(c.physicsId, target);
        if (!c.asTrigger)
        {
            partScratch.Clear();
            c.BuildParts(partScratch, c.transform.lossyScale);
            AttachSolid(c, partScratch);
            partScratch.Clear();
        }
    }

    private void SyncStaticColliders()
    {
        foreach (var c in staticSolids)
        {
            var t = c.transform;
            var position = t.position;
            var rotation = t.rotation;
            if (position != c.staticPosition || rotation != c.staticRotation)
            {
                c.staticPosition = position;
                c.staticRotation = rotation;
                var holder = c.staticBody!;
                holder.Position = ToJ(position);
                holder.Orientation = ToJ(Quaternion.Normalize(rotation));
            }
        }
    }

    /// <summary>The nearest enabled rigid body of this world on the object or an ancestor.</summary>
    private Rigidbody? ResolveBody(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.world == this && rb.body is not null)
            {
                return rb;
            }
        }
        return null;
    }

    // ---- Wheels ----

    internal void AddWheel(WheelCollider w)
    {
        if (w.world is not null)
        {
            return;
        }
        w.world = this;
        Version++;
        w.ResetState();
        AttachWheel(w, ResolveBody(w.transform));
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (w.world != this)
        {
            return;
        }
        Version++;
        DetachWheel(w);
        w.world = null;
        w.ResetState();
    }

    private void AttachWheel(WheelCollider w, Rigidbody? rb)
    {
        w.body = rb;
        if (rb is null)
        {
            looseWheels.Add(w);
            return;
        }
        var bodyTransform = rb.transform;
        var inverse = Quaternion.Inverse(bodyTransform.rotation);
        w.mountLocal = Vector3.Transform(w.transform.position - bodyTransform.position, inverse);
        w.rotationLocal = Quaternion.Normalize(inverse * w.transform.rotation);
        rb.wheels.Add(w);
    }

    private void DetachWheel(WheelCollider w)
    {
        if (w.body is null)
        {
            looseWheels.Remove(w);
        }
        else
        {
            w.body.wheels.Remove(w);
        }
        w.body = null;
    }

    // ---- Pairs ----

    /// <summary>
    /// The tree's pair filter, asked when two boxes first meet and for every kept pair at each step. Two solid pieces
    /// make a contact only when one of them is on a dynamic body (the narrow phase skips every other pair), so the
    /// rest never enter the pair set: the kinematic traffic against the roads and each other, static against static.
    /// </summary>
    private bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderShape sa && b is ColliderShape sb)
        {
            var first = sa.RigidBody;
            var second = sb.RigidBody;
            return first != second
                && (first.Data.MotionType == MotionType.Dynamic || second.Data.MotionType == MotionType.Dynamic);
        }
        return triggers.Filter(a, b);
    }

    /// <summary>A body that turned dynamic meets again what its pieces overlap: those pairs were kept out while it was not.</summary>
    internal void FindPairsAgain(Rigidbody rb)
    {
        if (rb.body is not { } jbody)
        {
            return;
        }
        foreach (var shape in jbody.Shapes)
        {
            jitter.DynamicTree.Update(shape);
        }
    }

    // ---- Queries ----

    /// <summary>Solid pieces only: trigger pieces share the tree but are never hit.</summary>
    private bool KeepUnlessIgnored(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape && shape.RigidBody != rayIgnore;

    internal bool CastWheelRay(Vector3 origin, Vector3 direction, float length, RigidBody ignore,
        out ColliderShape? shape, out Vector3 normal, out float distance)
    {
        rayIgnore = ignore;
        var hit = jitter.DynamicTree.RayCast(ToJ(origin), ToJ(direction), length, keepUnlessIgnored, null,
            out var proxy, out var n, out var lambda);
        rayIgnore = null;
        shape = proxy as ColliderShape;
        normal = ToN(n);
        distance = lambda;
        return hit;
    }

    /// <summary>The nearest solid collider along the ray, skipping the shapes of <paramref name="ignore"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore = null)
    {
        rayIgnore = ignore?.body;
        var found = CastRay(origin, direction, maxDistance, keepUnlessIgnored, out hit);
        rayIgnore = null;
        return found;
    }

    /// <summary>The nearest proxy along a ray that the filter keeps; a bad ray (no length, no reach, NaN) hits nothing.</summary>
    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, DynamicTree.RayCastFilterPre keep, out RaycastHit hit)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!(maxDistance > 0f) || !(lengthSquared > 1e-12f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        var dir = direction / MathF.Sqrt(lengthSquared);
        var found = jitter.DynamicTree.RayCast(ToJ(origin), ToJ(dir), MathF.Min(maxDistance, 1e7f), keep, null,
            out var proxy, out var n, out var lambda);
        if (!found)
        {
            return false;
        }
        var normal = ToN(n);
        hit.point = origin + dir * lambda;
        hit.normal = normal.LengthSquared() > 0f ? normal : -dir;
        hit.distance = lambda;
        hit.collider = (proxy as ColliderShape)?.Owner;
        return true;
    }
}
