using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>A trigger piece in the trigger tree; it never reaches the solver, it is only tested for overlap.</summary>
internal sealed class TriggerProxy : IDynamicTreeProxy
{
    public TriggerProxy(Collider owner, in ShapePart part)
    {
        Owner = owner;
        Shape = part.Shape;
        LocalPosition = part.Position;
        LocalRotation = part.Rotation;
    }

    public Collider Owner { get; }

    /// <summary>A detached shape used only for its support map.</summary>
    public RigidBodyShape Shape { get; }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public JVector Position;
    public JQuaternion Orientation;
    public bool Placed;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Moves the piece with its object; true when the pose changed.</summary>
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
        Shape.CalculateBoundingBox(in Orientation, in Position, out var box);
        WorldBoundingBox = box;
        return true;
    }
}
