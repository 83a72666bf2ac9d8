using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrune.Engine.Physics;

namespace Kestrune.Bench.Sim;

/// <summary>
/// What the city's physics costs at the least: a bare Jitter2 world holding copies of the city's bodies and shapes,
/// a ray per wheel in each substep and the trigger volumes in the same broad phase, stepped as the game steps its
/// own world, with no game code at all. The game's frame is judged as a ratio against it.
/// </summary>
/// <remarks>
/// Before each frame's steps the copies take the poses and velocities the city's bodies have, so both worlds see
/// the same motion and the same contacts. Trigger volumes are found by the tree's own broad phase (pairs of moved
/// boxes only); a found pair is counted and goes no further: no overlap test and no events, which is game work.
/// </remarks>
internal sealed class PhysicsFloor
{
    private const float DriftSquared = 0.25f * 0.25f;
    private const float AngularDrift = 1e-3f;

    private readonly PhysicsWorld city;
    private readonly List<(RigidBody City, RigidBody Floor)> moving = new();
    private readonly List<FloorWheel> wheels = new();
    private readonly List<FloorTrigger> triggers = new();
    private World world = null!;
    private int builtVersion = -1;
    private RigidBody? rayIgnore;
    private DynamicTree.RayCastFilterPre keepUnlessIgnored = null!;

    public PhysicsFloor(PhysicsWorld city) => this.city = city;

    /// <summary>Trigger pairs the broad phase has reported, all steps together.</summary>
    public long TriggerPairs { get; private set; }

    /// <summary>Fixed steps the game's own physics has taken.</summary>
    public int GameSteps => city.StepCount;

    public int Bodies => moving.Count;

    /// <summary>How often a copy had drifted from its body and was placed again.</summary>
    public long Placements { get; private set; }

    /// <summary>How often the city's bodies changed under the floor, so that it was built again.</summary>
    public int Builds { get; private set; }

    public int Wheels => wheels.Count;

    public int TriggerVolumes => triggers.Count;

    /// <summary>Rebuilds when the city's bodies changed, then copies their motion; not part of the floor's cost.</summary>
    public void Follow()
    {
        if (builtVersion != city.Version)
        {
            Build();
        }
        foreach (var (from, to) in moving)
        {
            // Placing a body puts it back into the tree at once, outside the timed step; so the copies move by the
            // game's velocities and are placed only when they have drifted, as the game's kinematic bodies are.
            if ((from.Position - to.Position).LengthSquared() > DriftSquared
                || MathF.Abs(JQuaternion.Dot(from.Orientation, to.Orientation)) < 1f - AngularDrift)
            {
                to.Position = from.Position;
                to.Orientation = from.Orientation;
                Placements++;
            }
            to.Velocity = from.Velocity;
            to.AngularVelocity = from.AngularVelocity;
        }
    }

    /// <summary>The given number of fixed steps, as the game took this frame.</summary>
    public void Step(int steps, float dt)
    {
        for (var i = 0; i < steps; i++)
        {
            world.Step(dt, multiThread: false);
        }
    }

    private void Build()
    {
        builtVersion = city.Version;
        Builds++;
        var source = city.Jitter;
        world = new World { SubstepCount = source.SubstepCount, Gravity = source.Gravity };
        world.SolverIterations = source.SolverIterations;
        if (source.NarrowPhaseFilter is not null)
        {
            world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        }
        keepUnlessIgnored = proxy => proxy is not RigidBodyShape shape || shape.RigidBody != rayIgnore;
        world.PreSubStep += CastWheelRays;
        world.DynamicTree.Filter = CountTriggerPairs;
        moving.Clear();
        wheels.Clear();
        triggers.Clear();

        var copies = new Dictionary<RigidBody, RigidBody>();
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody)
            {
                continue;
            }
            var copy = Copy(body);
            copies[body] = copy;
            if (body.MotionType != MotionType.Static)
            {
                moving.Add((body, copy));
            }
        }
        foreach (var rb in city.Bodies)
        {
            if (rb.body is not { } jbody || !copies.TryGetValue(jbody, out var copy))
            {
                continue;
            }
            foreach (var w in rb.wheels)
            {
                wheels.Add(new FloorWheel(copy, w.mountLocal - rb.centerOfMass, w.rotationLocal,
                    MathF.Max(w.suspensionDistance, 0f) + MathF.Max(w.radius, 0f)));
            }
        }
        foreach (var c in city.TriggerColliders)
        {
            var holder = c.body?.body is { } jbody && copies.TryGetValue(jbody, out var copy) ? copy : null;
            foreach (var proxy in c.triggerProxies)
            {
                var trigger = new FloorTrigger(proxy.Shape, proxy.Position, proxy.Orientation, holder);
                triggers.Add(trigger);
                world.DynamicTree.AddProxy(trigger, active: holder is not null);
            }
        }
    }

    private RigidBody Copy(RigidBody body)
    {
        var copy = world.CreateRigidBody();
        copy.MotionType = body.MotionType;
        foreach (var shape in body.Shapes)
        {
            copy.AddShape(shape is TransformedShape t
                ? new TransformedShape(t.OriginalShape, t.Translation, t.Transformation)
                : throw new InvalidOperationException($"the floor cannot copy a {shape.GetType().Name}"), MassInertiaUpdateMode.Preserve);
        }
        copy.Position = body.Position;
        copy.Orientation = body.Orientation;
        copy.Friction = body.Friction;
        copy.Damping = body.Damping;
        copy.AffectedByGravity = body.AffectedByGravity;
        copy.EnableCcd = body.EnableCcd;
        if (body.MotionType != MotionType.Static)
        {
            // As the game has them: a body that falls asleep would ignore the motion copied onto it. A static one sleeps.
            copy.DeactivationTime = TimeSpan.MaxValue;
        }
        if (body.MotionType == MotionType.Dynamic)
        {
            var inertia = JSymmetricMatrix.CreateScale(body.Mass / 6f, body.Mass / 6f, body.Mass / 6f);
            copy.SetMassInertia(in inertia, body.Mass, false);
        }
        return copy;
    }

    private void CastWheelRays(TimeStep step)
    {
        foreach (var w in wheels)
        {
            var orientation = w.Body.Orientation;
            var rotation = new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W);
            var origin = w.Body.Position + Convert(Vector3.Transform(w.Mount, rotation));
            var down = Convert(-Vector3.Transform(Vector3.UnitY, rotation * w.Rotation));
            rayIgnore = w.Body;
            world.DynamicTree.RayCast(origin, down, w.Reach, keepUnlessIgnored, null, out _, out _, out _);
        }
        rayIgnore = null;
    }

    private bool CountTriggerPairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is FloorTrigger || b is FloorTrigger)
        {
            TriggerPairs++;
            return false;
        }
        return World.DefaultDynamicTreeFilter(a, b);
    }

    private static JVector Convert(Vector3 v) => new(v.X, v.Y, v.Z);

    private sealed record FloorWheel(RigidBody Body, Vector3 Mount, Quaternion Rotation, float Reach);

    /// <summary>A trigger volume in the floor's tree: where the game placed it, carried by its body's copy if it has one.</summary>
    private sealed class FloorTrigger : IDynamicTreeProxy, IUpdatableBoundingBox
    {
        private readonly RigidBodyShape shape;
        private readonly RigidBody? body;
        private readonly JVector localPosition;
        private readonly JQuaternion localOrientation;

        public FloorTrigger(RigidBodyShape shape, JVector position, JQuaternion orientation, RigidBody? body)
        {
            this.shape = shape;
            this.body = body;
            if (body is null)
            {
                localPosition = position;
                localOrientation = orientation;
            }
            else
            {
                var inverse = JQuaternion.Conjugate(body.Orientation);
                localPosition = JVector.Transform(position - body.Position, inverse);
                localOrientation = inverse * orientation;
            }
            UpdateWorldBoundingBox(0f);
        }

        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => body?.Velocity ?? JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; private set; }

        public void UpdateWorldBoundingBox(float dt = 0f)
        {
            var position = localPosition;
            var orientation = localOrientation;
            if (body is not null)
            {
                position = body.Position + JVector.Transform(localPosition, body.Orientation);
                orientation = body.Orientation * localOrientation;
            }
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            WorldBoundingBox = box;
        }
    }
}
