using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>The pairs a trigger piece keeps: taken over from the tree when boxes meet, answered again when a piece moved.</summary>
internal sealed partial class TriggerTracker
{
    private void Meet(TriggerProxy trigger, IDynamicTreeProxy other)
    {
        if (leaving)
        {
            return;
        }
        var otherTrigger = other as TriggerProxy;
        ColliderShape? otherSolid = null;
        Collider otherOwner;
        if (otherTrigger is not null)
        {
            if (otherTrigger.Serial < trigger.Serial)
            {
                (trigger, otherTrigger) = (otherTrigger, trigger);
                other = otherTrigger;
            }
            otherOwner = otherTrigger.Owner;
        }
        else if (other is ColliderShape solid)
        {
            otherSolid = solid;
            otherOwner = solid.Owner;
        }
        else
        {
            return;
        }
        var owner = trigger.Owner;
        if (!MayPair(owner, otherOwner))
        {
            return;
        }
        var pairs = trigger.Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            if (ReferenceEquals(pairs[i].Other, other))
            {
                return;
            }
        }
        pairs.Add(new TriggerPair
        {
            Other = other,
            OtherTrigger = otherTrigger,
            OtherSolid = otherSolid,
            OtherIsBox = otherTrigger?.IsBox ?? otherSolid!.IsBox,
            Key = Key(owner.physicsId, otherOwner.physicsId),
            // Not yet answered: travel is never negative, so the next pass tests it.
            Reach = -1.0,
        });
    }

    /// <summary>Two different colliders, at least one on a body, not both on the same one.</summary>
    private static bool MayPair(Collider a, Collider b)
    {
        if (a == b)
        {
            return false;
        }
        var ba = a.body;
        var bb = b.body;
        return (ba is not null || bb is not null) && ba != bb;
    }

    private void TestPairs()
    {
        var nodes = tree.Nodes;
        foreach (var proxy in pieces)
        {
            var list = proxy.Pairs;
            if (list.Count == 0)
            {
                continue;
            }
            var pairs = CollectionsMarshal.AsSpan(list);
            ref readonly var own = ref nodes[proxy.NodePtr].ExpandedBox;
            var count = pairs.Length;
            var i = 0;
            while (i < count)
            {
                ref var pair = ref pairs[i];
                // Through the sealed types, so the calls are direct.
                var otherNode = pair.OtherTrigger is { } t ? t.NodePtr : ((IDynamicTreeProxy)pair.OtherSolid!).NodePtr;
                if (otherNode < 0)
                {
                    // The other piece has left the world.
                    if (pair.Touching)
                    {
                        lost.Add(pair.Key);
                    }
                    pairs[i] = pairs[--count];
                    continue;
                }
                if (Answer(proxy, ref pair) && !pair.Touching && TreeBox.Disjoint(in own, in nodes[otherNode].ExpandedBox))
                {
                    // The tree boxes parted (pieces that touch are inside theirs): the tree hands the pair over again when they meet.
                    // Looked at only when the pair was tested: one that was not keeps its answer and is let go later.
                    pairs[i] = pairs[--count];
                    continue;
                }
                i++;
            }
            if (count < pairs.Length)
            {
                list.RemoveRange(count, pairs.Length - count);
            }
        }
    }

    /// <summary>Tests the pair again when the two pieces together have moved further than its last answer's slack; true when it did.</summary>
    private bool Answer(TriggerProxy trigger, ref TriggerPair pair)
    {
        var travel = trigger.Travel + (pair.OtherTrigger is { } other ? other.Travel : SolidTravel(pair.OtherSolid!));
        if (travel <= pair.Reach)
        {
            return false;
        }
        var touches = Overlap(trigger, in pair, out var slack);
        pair.Reach = travel + slack;
        if (touches != pair.Touching)
        {
            pair.Touching = touches;
            (touches ? gained : lost).Add(pair.Key);
        }
        return true;
    }

    /// <summary>The solid's travel as of this step: its body is read once a step, however many pairs it is in.</summary>
    private double SolidTravel(ColliderShape solid)
    {
        if (solid.SeenStep != stepCount)
        {
            solid.SeenStep = stepCount;
            var body = solid.RigidBody;
            var position = body.Position;
            var orientation = body.Orientation;
            if (!position.Equals(solid.SeenPosition) || !orientation.Equals(solid.SeenOrientation))
            {
                if (solid.TravelRadius < 0f)
                {
                    // Measured from the body's origin, where its pose is given.
                    solid.TravelRadius = PieceTravel.RadiusOf(solid);
                }
                solid.Travel += PieceTravel.Between(in solid.SeenPosition, in solid.SeenOrientation, in position, in orientation, solid.TravelRadius);
                solid.PoseVersion++;
                solid.SeenPosition = position;
                solid.SeenOrientation = orientation;
            }
        }
        return solid.Travel;
    }

    /// <summary>Whether the pieces touch, and how far they may move together before that can change (zero when that is not known).</summary>
    private static bool Overlap(TriggerProxy trigger, in TriggerPair pair, out float slack)
    {
        bool touches;
        if (pair.OtherTrigger is { } other)
        {
            if (!Touch(in trigger.Bounds, in other.Bounds, out slack))
            {
                return false;
            }
            if (trigger.IsBox && other.IsBox)
            {
                touches = OrientedBox.Overlap(in trigger.Box, in other.Box, out slack);
                slack = Margined(slack);
                return touches;
            }
            RigidBodyShape shapeA = trigger.Shape;
            RigidBodyShape shapeB = other.Shape;
            slack = 0f;
            return NarrowPhase.Overlap(in shapeA, in shapeB, in trigger.Orientation, in other.Orientation, in trigger.Position, in other.Position);
        }
        var solid = pair.OtherSolid!;
        if (!Touch(in trigger.Bounds, solid.WorldBoundingBox, out slack))
        {
            return false;
        }
        if (trigger.IsBox && pair.OtherIsBox)
        {
            if (solid.BoxVersion != solid.PoseVersion)
            {
                solid.Box = OrientedBox.Of(solid);
                solid.BoxVersion = solid.PoseVersion;
            }
            touches = OrientedBox.Overlap(in trigger.Box, in solid.Box, out slack);
            slack = Margined(slack);
            return touches;
        }
        RigidBodyShape triggerShape = trigger.Shape;
        RigidBodyShape solidShape = solid;
        slack = 0f;
        return NarrowPhase.Overlap(in triggerShape, in solidShape, in trigger.Orientation, in solid.SeenOrientation, in trigger.Position, in solid.SeenPosition);
    }

    /// <summary>A slack found in floats from poses hundreds of metres out, less a millimetre for their rounding.</summary>
    private static float Margined(float slack) => MathF.Max(0f, slack - 1e-3f);

    /// <summary>Whether two boxes of the world's axes meet; when they do not, <paramref name="gap"/> is how far apart they are along one axis, at least.</summary>
    private static bool Touch(in JBoundingBox a, in JBoundingBox b, out float gap)
    {
        gap = MathF.Max(MathF.Max(MathF.Max(b.Min.X - a.Max.X, a.Min.X - b.Max.X), MathF.Max(b.Min.Y - a.Max.Y, a.Min.Y - b.Max.Y)),
            MathF.Max(b.Min.Z - a.Max.Z, a.Min.Z - b.Max.Z));
        if (gap <= 0f)
        {
            gap = 0f;
            return true;
        }
        gap = Margined(gap);
        return false;
    }

    private static ulong Key(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
