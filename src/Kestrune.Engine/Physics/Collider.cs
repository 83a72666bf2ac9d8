using System.Numerics;
using Jitter2.Dynamics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>A collision or trigger shape on a game object.</summary>
/// <remarks>
/// The shape, <see cref="isTrigger"/>, <see cref="keepEventsOnObject"/>, the object's scale and its place under the
/// rigid body are read when the collider is enabled; later changes to them take effect the next time it is enabled. Moving the
/// object itself is followed at every step.
/// </remarks>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>
    /// Its trigger events reach only the behaviours on its own object, not also those on its rigid body's object: a
    /// part can share its owner's body without the owner hearing everything the part touches.
    /// </summary>
    public bool keepEventsOnObject;

    // Registration state, owned by PhysicsWorld.
    internal PhysicsWorld? world;
    internal int physicsId = -1;
    internal bool asTrigger;
    internal bool eventsOnObjectOnly;
    internal Rigidbody? body;
    internal RigidBody? staticBody;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    internal readonly List<ColliderShape> solidShapes = new(1);
    internal readonly List<TriggerProxy> triggerProxies = new(1);
    // The object's pose version the trigger pieces were last placed at; until it moves on they need no placing.
    internal int placedPoseVersion;
    // For trigger pieces on a body: where the object sat on the body when they were last placed from it. While that
    // holds, the body carries them and they are not placed from the object again.
    internal bool carriedAsPlaced;
    internal RigidBody? carriedOn;
    internal Vector3 carriedLocalPosition;
    internal Quaternion carriedLocalRotation;
    internal Vector3 carriedBodyScale;
    internal Vector3 carriedCentreOfMass;

    public abstract ShapeKind shapeKind { get; }

    /// <summary>The nearest rigid body on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world is not null ? body : gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The convex pieces of this collider in its object's frame, scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildParts(List<ShapePart> parts, Vector3 scale);

    protected internal override void OnEnable() => PhysicsWorld.For(LoopOf(this)).AddCollider(this);

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    protected internal override void OnDestroy() => world?.RemoveCollider(this);

    internal static GameLoop LoopOf(Component component) => component.gameObject.registry?.Loop ?? GameLoop.Require();

    /// <summary>Jitter2 rejects empty shapes; a zero size becomes a sliver.</summary>
    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-3f);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
