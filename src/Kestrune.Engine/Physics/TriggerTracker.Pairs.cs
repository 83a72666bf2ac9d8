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
            // Not yet answered: the next pass tests it.
            Version = trigger.PoseVersion - 1,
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
        foreach (var c in triggerColliders)
        {
            foreach (var proxy in c.triggerProxies)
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
                    Answer(proxy, ref pair);
                    if (!pair.Touching && TreeBox.Disjoint(in own, in nodes[otherNode].ExpandedBox))
                    {
                        // The tree boxes parted (pieces that touch are inside theirs): the tree hands the pair over again when they meet.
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
    }

    /// <summary>Tests the pair again when either piece moved since its last answer.</summary>
    private void Answer(TriggerProxy trigger, ref TriggerPair pair)
    {
        var moved = pair.Version != trigger.PoseVersion;
        pair.Version = trigger.PoseVersion;
        int otherVersion;
        if (pair.OtherTrigger is { } other)
        {
            otherVersion = other.PoseVersion;
        }
        else
        {
            otherVersion = SolidVersion(pair.OtherSolid!);
        }
        moved |= pair.OtherVersion != otherVersion;
        pair.OtherVersion = otherVersion;
        if (!moved)
        {
            return;
        }
        var touches = Overlap(trigger, in pair);
        if (touches != pair.Touching)
        {
            pair.Touching = touches;
            (touches ? gained : lost).Add(pair.Key);
        }
    }

    /// <summary>The solid's pose version this step: its body is read once a step, however many pairs it is in.</summary>
    private int SolidVersion(ColliderShape solid)
    {
        if (solid.SeenStep != stepCount)
        {
            solid.SeenStep = stepCount;
            var body = solid.RigidBody;
            var position = body.Position;
            var orientation = body.Orientation;
            if (!position.Equals(solid.SeenPosition) || !orientation.Equals(solid.SeenOrientation))
            {
                solid.PoseVersion++;
                solid.SeenPosition = position;
                solid.SeenOrientation = orientation;
            }
        }
        return solid.PoseVersion;
    }

    private static bool Overlap(TriggerProxy trigger, in TriggerPair pair)
    {
        if (pair.OtherTrigger is { } other)
        {
            if (!Touch(in trigger.Bounds, in other.Bounds))
            {
                return false;
            }
            if (trigger.IsBox && other.IsBox)
            {
                return OrientedBox.Overlap(in trigger.Box, in other.Box);
            }
            RigidBodyShape shapeA = trigger.Shape;
            RigidBodyShape shapeB = other.Shape;
            return NarrowPhase.Overlap(in shapeA, in shapeB, in trigger.Orientation, in other.Orientation, in trigger.Position, in other.Position);
        }
        var solid = pair.OtherSolid!;
        if (!Touch(in trigger.Bounds, solid.WorldBoundingBox))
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
            return OrientedBox.Overlap(in trigger.Box, in solid.Box);
        }
        RigidBodyShape triggerShape = trigger.Shape;
        RigidBodyShape solidShape = solid;
        return NarrowPhase.Overlap(in triggerShape, in solidShape, in trigger.Orientation, in solid.SeenOrientation, in trigger.Position, in solid.SeenPosition);
    }

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static ulong Key(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
