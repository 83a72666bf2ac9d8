using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>A trigger piece in the trigger broad phase; it never reaches the solver, it is only tested for overlap.</summary>
internal sealed class TriggerProxy : IDynamicTreeProxy, IUpdatableBoundingBox
{
    private readonly Vector3 half;

    public TriggerProxy(Collider owner, in ShapePart part)
    {
        Owner = owner;
        Shape = part.Shape;
        LocalPosition = part.Position;
        LocalRotation = part.Rotation;
        if (part.Shape is BoxShape box)
        {
            IsBox = true;
            half = JitterConvert.ToN(box.Size) * 0.5f;
        }
    }

    public Collider Owner { get; }

    /// <summary>A detached shape used only for its support map.</summary>
    public RigidBodyShape Shape { get; }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public bool IsBox { get; }

    public JVector Position;
    public JQuaternion Orientation;
    public bool Placed;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    /// <summary>The body's, so the tree grows the piece's box the way it is heading.</summary>
    public JVector Velocity => Owner.body?.body is { } body ? body.Velocity : JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>The piece as a box in the world, as of its last <see cref="UpdateWorldBoundingBox"/>; only when <see cref="IsBox"/>.</summary>
    public OrientedBox Box { get; private set; }

    /// <summary>Moves the piece with its object; true when the pose changed. Its box follows in <see cref="UpdateWorldBoundingBox"/>.</summary>
    public bool Place(Vector3 objectPosition, Quaternion objectRotation)
    {
        var position = JitterConvert.ToJ(objectPosition + Vector3.Transform(LocalPosition, objectRotation));
        var orientation = JitterConvert.ToJ(Quaternion.Normalize(objectRotation * LocalRotation));
        if (Placed && position.Equals(Position) && orientation.Equals(Orientation))
        {
            return false;
        }
        Placed = true;
        Position = position;
        Orientation = orientation;
        return true;
    }

    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        Shape.CalculateBoundingBox(in Orientation, in Position, out var box);
        WorldBoundingBox = box;
        if (IsBox)
        {
            Box = OrientedBox.From(JitterConvert.ToN(Position), JitterConvert.ToN(Orientation), half);
        }
    }
}

/// <summary>A solid piece's stand-in in the trigger broad phase, boxed where its body is after the step.</summary>
internal sealed class SolidProxy : IDynamicTreeProxy, IUpdatableBoundingBox
{
    public SolidProxy(Collider owner, ColliderShape shape)
    {
        Owner = owner;
        Shape = shape;
        IsBox = shape.OriginalShape is BoxShape;
        UpdateWorldBoundingBox();
    }

    public bool IsBox { get; }

    /// <summary>The piece as a box in the world, as of its last <see cref="UpdateWorldBoundingBox"/>; only when <see cref="IsBox"/>.</summary>
    public OrientedBox Box { get; private set; }

    public Collider Owner { get; }

    public ColliderShape Shape { get; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => Shape.RigidBody is { } body ? body.Velocity : JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        var body = Shape.RigidBody;
        var orientation = body.Orientation;
        var position = body.Position;
        Shape.CalculateBoundingBox(in orientation, in position, out var box);
        WorldBoundingBox = box;
        if (IsBox)
        {
            Box = BoxOf(Shape);
        }
    }

    /// <summary>The piece as a box in the world; its inner shape must be a box.</summary>
    public static OrientedBox BoxOf(ColliderShape shape)
    {
        var body = shape.RigidBody;
        var rotation = JitterConvert.ToN(body.Orientation);
        var centre = JitterConvert.ToN(body.Position) + Vector3.Transform(JitterConvert.ToN(shape.Translation), rotation);
        var m = shape.Transformation;
        var half = JitterConvert.ToN(((BoxShape)shape.OriginalShape).Size) * 0.5f;
        // The columns of the piece's rotation are its axes in the body.
        return new OrientedBox(centre,
            Vector3.Transform(new Vector3(m.M11, m.M21, m.M31), rotation),
            Vector3.Transform(new Vector3(m.M12, m.M22, m.M32), rotation),
            Vector3.Transform(new Vector3(m.M13, m.M23, m.M33), rotation),
            half);
    }
}
