/*
 * Compares the world pose a transform reports with one recomputed from local values alone. The
 * tests first read poses so that they are kept, then change something at or above a transform, and
 * then check that the next read follows. Chain builds the usual tree, Uncached works out the
 * expected pose and AssertPose compares the two within a small tolerance. The point mapping test
 * is stricter: it asks for exactly equal floats from FullMap and FullInverse.
 */
using System.Numerics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Core;

/// <summary>The world pose is kept between reads; every change above or at a transform must show in it at once.</summary>
public sealed class TransformCacheTests
{
    /// <summary>
    /// A new member needs both an InlineData row and a branch in the switch. Without the branch the
    /// tree stays as built, and the comparison would pass without testing the change.
    /// </summary>
    public enum Change
    {
        MoveRoot,
        TurnRoot,
        ScaleRoot,
        MoveMiddleLocally,
        SetMiddleWorldPosition,
        ReparentMiddle,
        ReparentMiddleKeepingLocal,
        UnparentMiddle,
        RotateMiddleInWorld,
        TranslateRoot,
    }

    [Theory]
    [InlineData(Change.MoveRoot)]
    [InlineData(Change.TurnRoot)]
    [InlineData(Change.ScaleRoot)]
    [InlineData(Change.MoveMiddleLocally)]
    [InlineData(Change.SetMiddleWorldPosition)]
    [InlineData(Change.ReparentMiddle)]
    [InlineData(Change.ReparentMiddleKeepingLocal)]
    [InlineData(Change.UnparentMiddle)]
    [InlineData(Change.RotateMiddleInWorld)]
    [InlineData(Change.TranslateRoot)]
    public void AChangeAboveALeafShowsInItsWorldPose(Change change)
    {
        var (root, middle, leaf, other) = Chain();
        // Read everything first, so every pose is kept before the change.
        Read(root, middle, leaf, other);

        switch (change)
        {
            case Change.MoveRoot:
                root.localPosition += new Vector3(5f, 0f, 0f);
                break;
            case Change.TurnRoot:
                root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
                break;
            case Change.ScaleRoot:
                // The middle's scale must now read (2, 6, 2), which is (2, 3, 2) times its own (1,
                // 2, 1).
                root.localScale = new Vector3(2f, 3f, 2f);
                break;
            case Change.MoveMiddleLocally:
                middle.localPosition = new Vector3(0f, 4f, 1f);
                break;
            case Change.SetMiddleWorldPosition:
                middle.position = new Vector3(-3f, 2f, 8f);
                break;
            case Change.ReparentMiddle:
                middle.SetParent(other, worldPositionStays: true);
                // The world pose stays; now move the new parent, which must carry both below it.
                other.localPosition += new Vector3(0f, 0f, 7f);
                break;
            case Change.ReparentMiddleKeepingLocal:
                // Keeping the local values makes the middle jump: its local (0, 1, 2) under a
                // parent at (-4, 0, 0) gives (-4, 1, 2).
                middle.SetParent(other, worldPositionStays: false);
                break;
            case Change.UnparentMiddle:
                // With no parent left, the middle's world pose is just its local one, and the leaf
                // below must lose the root's turn and offset too.
                middle.SetParent(null, worldPositionStays: false);
                break;
            case Change.RotateMiddleInWorld:
                middle.Rotate(new Vector3(0f, 30f, 10f), Space.World);
                break;
            case Change.TranslateRoot:
                root.Translate(new Vector3(1f, 2f, 3f));
                break;
        }

        // All four are checked, not only the leaf, so a change that wrongly disturbs or misses
        // another transform shows up as well.
        foreach (var t in new[] { root, middle, leaf, other })
        {
            AssertPose(Uncached(t), t);
        }
    }

    [Fact]
    public void ReadingAChildFirstDoesNotLeaveItsParentBehind()
    {
        var (root, middle, leaf, _) = Chain();
        _ = leaf.position;
        root.localPosition = new Vector3(0f, 10f, 0f);
        // The leaf is read before the middle: the middle's kept pose must not have been taken as current.
        AssertPose(Uncached(leaf), leaf);
        AssertPose(Uncached(middle), middle);
        // Both poses have just been read again, so this second change, now in the middle of the
        // chain, has to make the leaf stale once more.
        middle.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        AssertPose(Uncached(leaf), leaf);
    }

    [Fact]
    public void ChildrenReadBehindUnreadSiblingsFollowEveryMoveOfTheirParent()
    {
        var parent = new GameObject("Parent").transform;
        var other = new GameObject("Other").transform;
        other.localPosition = new Vector3(0f, 0f, 9f);
        var children = new Transform[6];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = new GameObject("Child " + i).transform;
            children[i].SetParent(parent, false);
            children[i].localPosition = new Vector3(i, 1f, 0f);
        }
        // Only some are read, behind siblings nobody reads; one is read and then moves to another parent.
        _ = children[1].position;
        _ = children[3].position;
        _ = children[5].position;
        // The child stands at (1, 1, 0) in the world and must stay there, so under a parent at (0,
        // 0, 9) its local position becomes (1, 1, -9).
        children[1].SetParent(other, worldPositionStays: true);
        // Read again under the new parent, so there is a kept pose that later moves of either
        // parent could wrongly leave or spoil.
        _ = children[1].position;

        parent.localPosition = new Vector3(4f, 0f, 0f);
        AssertAll();
        // One goes stale on its own and is read again before its parent turns; another is left stale.
        children[3].localPosition = new Vector3(3f, 2f, 0f);
        _ = children[3].position;
        parent.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        AssertAll();
        // Both parents change before anything is read: child 1 must follow only this one, and the
        // other five only the scaled one.
        other.localPosition = new Vector3(0f, 5f, 9f);
        parent.localScale = new Vector3(2f, 1f, 2f);
        AssertAll();

        // Comparing also reads each child's world pose, so every call leaves all six freshly read
        // before the next change.
        void AssertAll()
        {
            foreach (var t in children)
            {
                AssertPose(Uncached(t), t);
            }
        }
    }

    [Fact]
    public void GroupingParentsMapPointsToTheSameBitsAsTheFullMap()
    {
        // Groups that neither turn nor scale between turned and scaled levels, as the city nests its objects.
        var group = new GameObject("Group").transform;
        var turned = new GameObject("Turned").transform;
        turned.SetParent(group, false);
        turned.localPosition = new Vector3(-380.1f, 0.3f, 220.7f);
        turned.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var inner = new GameObject("Inner").transform;
        inner.SetParent(turned, false);
        inner.localPosition = new Vector3(12.34f, 0f, -5.67f);
        var scaled = new GameObject("Scaled").transform;
        scaled.SetParent(inner, false);
        scaled.localScale = new Vector3(2f, 1f, 3f);
        scaled.localPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var points = new[] { Vector3.Zero, new Vector3(1.1f, -2.2f, 3.3f), new Vector3(-97.5f, 4f, 1e3f) };

        foreach (var t in new[] { group, turned, inner, scaled })
        {
            foreach (var p in points)
            {
                // Equality is exact here, with no tolerance, so any shortcut past a level that
                // does not turn or scale must give the same floats as the full arithmetic.
                Assert.Equal(FullMap(t, p), t.TransformPoint(p));
                Assert.Equal(FullInverse(t, p), t.InverseTransformPoint(p));
            }
            // A position is the parent's map applied to the local position; the root has no parent
            // to apply, so the two are equal.
            Assert.Equal(t.parent is null ? t.localPosition : FullMap(t.parent, t.localPosition), t.position);
        }
    }

    /// <summary>Scale, turn and move at every level up to the root, skipping nothing.</summary>
    private static Vector3 FullMap(Transform t, Vector3 point)
    {
        for (var level = t; level is not null; level = level.parent)
        {
            // The order matters: scale, then turn, then move. At the scaled level (1.1, -2.2, 3.3)
            // becomes (2.2, -2.2, 9.9) and then, with no turn, (2.3, -2, 10.2).
            point = level.localPosition + Vector3.Transform(point * level.localScale, level.localRotation);
        }
        return point;
    }

    private static Vector3 FullInverse(Transform t, Vector3 point)
    {
        // The outermost level is undone first, the reverse of FullMap, so the recursion climbs to
        // the root before doing any arithmetic.
        var p = t.parent is null ? point : FullInverse(t.parent, point);
        // Each step is undone in reverse: move, turn, scale. The division needs a scale without
        // zeros, or the result is infinite or NaN.
        return Vector3.Transform(p - t.localPosition, Quaternion.Inverse(t.localRotation)) / t.localScale;
    }

    /// <summary>
    /// Each level adds something different, so dropping any one shows in the leaf. Its (0.5, 0, 1)
    /// becomes (0.5, 1, 3) in the root's space, and is then turned by 0.4 and moved by (1, 2, 3).
    /// </summary>
    private static (Transform Root, Transform Middle, Transform Leaf, Transform Other) Chain()
    {
        var root = new GameObject("Root").transform;
        root.localPosition = new Vector3(1f, 2f, 3f);
        root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var middle = new GameObject("Middle").transform;
        middle.SetParent(root, false);
        middle.localPosition = new Vector3(0f, 1f, 2f);
        middle.localScale = new Vector3(1f, 2f, 1f);
        var leaf = new GameObject("Leaf").transform;
        leaf.SetParent(middle, false);
        leaf.localPosition = new Vector3(0.5f, 0f, 1f);
        leaf.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var other = new GameObject("Other").transform;
        other.localPosition = new Vector3(-4f, 0f, 0f);
        return (root, middle, leaf, other);
    }

    /// <summary>
    /// The values are thrown away; calling the getters is the point, since that is what makes a
    /// transform keep its pose.
    /// </summary>
    private static void Read(params Transform[] all)
    {
        foreach (var t in all)
        {
            _ = t.position;
            _ = t.rotation;
            _ = t.lossyScale;
        }
    }

    /// <summary>The pose worked out from the local values up the chain, nothing kept.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Uncached(Transform t)
    {
        // Only local values and parents are read here, no world property, so the expected pose
        // does not rest on the kept values being tested.
        var position = t.localPosition;
        var rotation = t.localRotation;
        var scale = t.localScale;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            position = p.localPosition + Vector3.Transform(position * p.localScale, p.localRotation);
            // The parent's turn stands on the left, so the child's own turn applies first.
            // Normalising at each level stops rounding from building up in the length.
            rotation = Quaternion.Normalize(p.localRotation * rotation);
            scale = p.localScale * scale;
        }
        return (position, rotation, scale);
    }

    private static void AssertPose((Vector3 Position, Quaternion Rotation, Vector3 Scale) expected, Transform t)
    {
        Assert.True(Vector3.Distance(expected.Position, t.position) < 1e-4f, $"{t.gameObject.name}: position {t.position}, expected {expected.Position}");
        // A quaternion and its negative are the same turn, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so this allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, t.rotation)) > 1f - 1e-5f, $"{t.gameObject.name}: rotation {t.rotation}, expected {expected.Rotation}");
        Assert.True(Vector3.Distance(expected.Scale, t.lossyScale) < 1e-4f, $"{t.gameObject.name}: scale {t.lossyScale}, expected {expected.Scale}");
    }
}
