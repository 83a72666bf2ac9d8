using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>A trigger piece in the physics world's broad phase; the tree only finds what it may touch, it never reaches the solver.</summary>
/// <remarks>
/// The tree holds the piece under a grown box, so a piece that moves a little is not put back at all; the tracker
/// places it from its object after each step and puts it back only when it has left that box.
/// </remarks>
internal sealed class TriggerProxy : IDynamicTreeProxy
{
    /// <summary>As the tree grows the boxes of what moves: this many seconds of motion ahead, and a margin all round.</summary>
    private const float GrowSeconds = 0.1f;
    private const float GrowMargin = 0.1f;

    // Room for a pair per this much ground the piece covers (a vehicle's footprint, about): a pair list that grows
    // mid-drive, when a zone first holds more than ever before, is garbage in that step.
    private const float GroundPerPair = 12f;
    private const int FewestPairs = 16;
    private const int MostPairsUpFront = 128;

    private readonly Vector3 half;

    public TriggerProxy(Collider owner, in ShapePart part, int serial)
    {
        Owner = owner;
        Shape = part.Shape;
        LocalPosition = part.Position;
        LocalRotation = part.Rotation;
        Serial = serial;
        if (part.Shape is BoxShape box)
        {
            IsBox = true;
            half = JitterConvert.ToN(box.Size) * 0.5f;
        }
        var ground = 4f * MathF.Max(half.X * half.Z, MathF.Max(half.X * half.Y, half.Y * half.Z));
        Pairs = new List<TriggerPair>(Math.Clamp((int)(ground / GroundPerPair), FewestPairs, MostPairsUpFront));
    }

    public Collider Owner { get; }

    /// <summary>A detached shape used only for its support map.</summary>
    public RigidBodyShape Shape { get; }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public bool IsBox { get; }

    /// <summary>Unique among trigger pieces; a pair of two triggers is kept by the lower one.</summary>
    public int Serial { get; }

    public JVector Position;
    public JQuaternion Orientation;
    public bool Placed;

    /// <summary>Changes whenever the piece moves, so a pair knows whether its last answer still holds.</summary>
    public int PoseVersion;

    /// <summary>The piece's tight box in the world, as of its last placing.</summary>
    public JBoundingBox Bounds;

    /// <summary>The piece as a box in the world, as of its last placing; only when <see cref="IsBox"/>.</summary>
    public OrientedBox Box;

    /// <summary>What this piece may touch: every piece whose tree box meets its own, kept from step to step.</summary>
    public readonly List<TriggerPair> Pairs;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    /// <summary>The tree is given a grown box already; it adds nothing of its own.</summary>
    public JVector Velocity => JVector.Zero;

    /// <summary>The grown box the tree holds the piece under.</summary>
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>The same piece under a new identity, so that pairs kept with the old one fall away.</summary>
    public TriggerProxy Renewed(int serial) => new(Owner, new ShapePart(Shape, LocalPosition, LocalRotation), serial);

    /// <summary>Moves the piece with its object; true when the pose changed, and then its boxes follow.</summary>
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
        PoseVersion++;
        if (IsBox)
        {
            Box = OrientedBox.From(JitterConvert.ToN(Position), JitterConvert.ToN(Orientation), half);
            var centre = Box.Centre;
            var extent = Box.Extent;
            Bounds = new JBoundingBox(JitterConvert.ToJ(centre - extent), JitterConvert.ToJ(centre + extent));
        }
        else
        {
            Shape.CalculateBoundingBox(in Orientation, in Position, out Bounds);
        }
        return true;
    }

    /// <summary>The box for the tree: the tight one grown the way the piece is heading, by an amount that varies with <paramref name="spread"/> in [0, 1) so pieces moving together are not all put back on one step.</summary>
    public void Grow(in JVector velocity, float spread)
    {
        var box = Bounds;
        var ahead = velocity * (GrowSeconds * (1f + spread));
        box.Min.X += MathF.Min(ahead.X, 0f) - GrowMargin;
        box.Min.Y += MathF.Min(ahead.Y, 0f) - GrowMargin;
        box.Min.Z += MathF.Min(ahead.Z, 0f) - GrowMargin;
        box.Max.X += MathF.Max(ahead.X, 0f) + GrowMargin;
        box.Max.Y += MathF.Max(ahead.Y, 0f) + GrowMargin;
        box.Max.Z += MathF.Max(ahead.Z, 0f) + GrowMargin;
        WorldBoundingBox = box;
    }
}

/// <summary>A trigger piece and what its tree box meets: another trigger piece or a solid piece, with the last overlap answer.</summary>
internal struct TriggerPair
{
    public IDynamicTreeProxy Other;
    public TriggerProxy? OtherTrigger;
    public ColliderShape? OtherSolid;
    public bool OtherIsBox;

    /// <summary>The two colliders' ids, lower first: the key the events are diffed and ordered by.</summary>
    public ulong Key;

    public bool Touching;

    /// <summary>The poses the answer was found at: the trigger's version, the other trigger's version or the solid's body pose.</summary>
    public int Version;
    public int OtherVersion;
    public JVector OtherPosition;
    public JQuaternion OtherOrientation;

    /// <summary>The solid as a box at <see cref="OtherPosition"/>, when <see cref="HasOtherBox"/>.</summary>
    public OrientedBox OtherBox;
    public bool HasOtherBox;
}
