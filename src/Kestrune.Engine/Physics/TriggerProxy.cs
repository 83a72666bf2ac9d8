using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>A trigger piece in the physics world's broad phase; the tree only finds what it may touch, it never reaches the solver.</summary>
/// <remarks>
/// A piece on a body is kept by the tree as the body's own pieces are: at the end of each step the tree boxes it where
/// the body now carries it and puts it back, under a box grown the way it heads, only when it left the old one. The
/// tracker then places it exactly, from its object, and puts it back itself only if that pose falls outside (the
/// object turned on the body). A static piece is left alone until game code moves it.
/// </remarks>
internal sealed class TriggerProxy : IDynamicTreeProxy, IUpdatableBoundingBox
{
    /// <summary>As the tree grows the boxes of what moves: this many seconds of motion ahead, and a margin all round.</summary>
    private const float GrowSeconds = 0.1f;
    private const float GrowMargin = 0.1f;

    // Room for a pair per this much ground the piece covers (a vehicle's footprint, about): a pair list that grows
    // mid-drive, when a zone first holds more than ever before, is garbage in that step.
    private const float GroundPerPair = 12f;
    private const int FewestPairs = 16;
    private const int MostPairsUpFront = 512;

    private readonly Vector3 half;
    private readonly float radius;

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
        radius = PieceTravel.RadiusOf(part.Shape);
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

    /// <summary>The body that carries the piece, fixed while it is in the tree; null for a static piece.</summary>
    public RigidBody? Carrier;

    /// <summary>While set, the tree keeps the box it is given instead of finding one.</summary>
    public bool Hold;

    // The piece's pose in its carrier's frame, as of its last placing.
    private JVector carriedPosition;
    private JQuaternion carriedOrientation;

    // The carrier's pose the piece was last placed at; a carrier standing there still leaves the piece where it is.
    private JVector carrierPosition;
    private JQuaternion carrierOrientation;
    private bool carrierSeen;

    /// <summary>How far the piece has moved in all, at most (<see cref="PieceTravel"/>): a pair knows from it whether its last answer still holds.</summary>
    public double Travel;

    /// <summary>The piece's tight box in the world, as of its last placing.</summary>
    public JBoundingBox Bounds;

    /// <summary>The piece as a box in the world, as of its last placing; only when <see cref="IsBox"/>.</summary>
    public OrientedBox Box;

    /// <summary>What this piece may touch: every piece whose tree box meets its own, kept from step to step.</summary>
    /// <remarks>Room for a crowded crossing or a long zone from the start: the list grows inside the step, where nothing should allocate.</remarks>
    public readonly List<TriggerPair> Pairs;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    /// <summary>The carrier's, so the tree grows the piece's box the way it is heading.</summary>
    public JVector Velocity => Carrier is { } body ? body.Velocity : JVector.Zero;

    /// <summary>For a piece on a body, its box where the body now carries it; for a static one, or one put back by the tracker, the grown box it was put back under.</summary>
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Called by the tree at the end of each step for a piece on a body: the piece goes where the body now carries it.</summary>
    /// <remarks>The tracker places it from its object afterwards only when the object has moved on the body.</remarks>
    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        if (Hold || Carrier is not { } body)
        {
            return;
        }
        var bodyOrientation = body.Orientation;
        var bodyPosition = body.Position;
        // A stopped vehicle (a queue, a red light) carries its piece nowhere: no pose to work out.
        if (!carrierSeen || !bodyPosition.Equals(carrierPosition) || !bodyOrientation.Equals(carrierOrientation))
        {
            carrierPosition = bodyPosition;
            carrierOrientation = bodyOrientation;
            carrierSeen = true;
            var position = bodyPosition + JVector.Transform(carriedPosition, bodyOrientation);
            SetPose(position, JitterConvert.ToJ(Quaternion.Normalize(JitterConvert.ToN(bodyOrientation * carriedOrientation))));
        }
        WorldBoundingBox = Bounds;
    }

    /// <summary>The same piece under a new identity, so that pairs kept with the old one fall away.</summary>
    public TriggerProxy Renewed(int serial) => new(Owner, new ShapePart(Shape, LocalPosition, LocalRotation), serial);

    /// <summary>Moves the piece with its object; true when the pose changed, and then its boxes follow.</summary>
    public bool Place(Vector3 objectPosition, Quaternion objectRotation)
    {
        var position = JitterConvert.ToJ(objectPosition + Vector3.Transform(LocalPosition, objectRotation));
        var orientation = JitterConvert.ToJ(Quaternion.Normalize(objectRotation * LocalRotation));
        if (Carrier is { } body)
        {
            // Also when the piece stayed: the body may have moved under it.
            var inverse = JQuaternion.Conjugate(body.Orientation);
            carriedPosition = JVector.Transform(position - body.Position, inverse);
            carriedOrientation = inverse * orientation;
            // Placed exactly where the object is, over the carrier as it stands now.
            carrierPosition = body.Position;
            carrierOrientation = body.Orientation;
            carrierSeen = true;
        }
        return SetPose(position, orientation);
    }

    private bool SetPose(in JVector position, in JQuaternion orientation)
    {
        if (Placed)
        {
            if (position.Equals(Position) && orientation.Equals(Orientation))
            {
                return false;
            }
            Travel += PieceTravel.Between(in Position, in Orientation, in position, in orientation, radius);
        }
        Placed = true;
        Position = position;
        Orientation = orientation;
        if (IsBox)
        {
            Box = OrientedBox.From(JitterConvert.ToN(Position), JitterConvert.ToN(Orientation), half);
            Bounds = BoundsOf(in Box);
        }
        else
        {
            Shape.CalculateBoundingBox(in Orientation, in Position, out Bounds);
        }
        return true;
    }

    private static JBoundingBox BoundsOf(in OrientedBox box)
    {
        var centre = box.Centre;
        var extent = box.Extent;
        return new JBoundingBox(JitterConvert.ToJ(centre - extent), JitterConvert.ToJ(centre + extent));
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
/// <remarks>Kept small: every trigger piece holds a list of these and the pass walks them all each step.</remarks>
internal struct TriggerPair
{
    /// <summary>The other piece, whichever kind, to know it again when the tree hands it over.</summary>
    public IDynamicTreeProxy Other;

    /// <summary>The other piece when it is a trigger; otherwise <see cref="OtherSolid"/> is set.</summary>
    public TriggerProxy? OtherTrigger;

    public ColliderShape? OtherSolid;

    /// <summary>The two colliders' ids, lower first: the key the events are diffed and ordered by.</summary>
    public ulong Key;

    /// <summary>The answer holds while the two pieces' travel adds up to no more than this: their travel when it was found, and its slack.</summary>
    public double Reach;

    public bool OtherIsBox;
    public bool Touching;
}
