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
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    public abstract ShapeKind shapeKind { get; }

    /// <summary>The nearest rigid body on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}
