using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>A solid collider piece on a Jitter2 body, placed relative to the body origin (its centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, in translation, in rotation)
    {
        Owner = owner;
        IsBox = shape is BoxShape;
    }

    public bool IsBox { get; }

    public Collider Owner { get; }

    /// <summary>The piece's offset from the rigid body's object origin, before the centre-of-mass shift.</summary>
    public JVector ObjectOffset { get; init; }

    // Kept by the trigger pass: the body's pose as last seen there, a version that moves on when that pose changed,
    // how far the piece has moved in all (at most), and the piece as a box at that version, so a piece in several
    // pairs is read and boxed once a step.
    internal int SeenStep = -1;
    internal int PoseVersion;
    internal double Travel;
    internal float TravelRadius = -1f;
    internal JVector SeenPosition;
    internal JQuaternion SeenOrientation;
    internal OrientedBox Box;
    internal int BoxVersion = -1;
}
