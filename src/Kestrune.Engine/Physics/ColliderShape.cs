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
    }

    public Collider Owner { get; }

    /// <summary>The piece's offset from the rigid body's object origin, before the centre-of-mass shift.</summary>
    public JVector ObjectOffset { get; init; }
}
