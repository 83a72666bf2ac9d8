using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Kestrune.Engine.Physics;
using static Kestrune.Engine.Physics.JitterConvert;

namespace Kestrune.Engine.Tests.Physics;

public sealed class OrientedBoxTests
{
    /// <summary>The box test stands in for the general overlap test, so it must answer as that does, turned boxes and near misses included.</summary>
    [Fact]
    public void AgreesWithTheGeneralOverlapTestOnTurnedBoxes()
    {
        var random = new Random(7);
        var disagreements = 0;
        var overlaps = 0;
        for (var i = 0; i < 4000; i++)
        {
            var sizeA = RandomSize(random);
            var sizeB = RandomSize(random);
            var rotA = RandomRotation(random);
            var rotB = i % 4 == 0 ? rotA : RandomRotation(random);
            var posA = RandomVector(random, 3f);
            var posB = RandomVector(random, 3f);

            var exact = OrientedBox.Overlap(OrientedBox.From(posA, rotA, sizeA * 0.5f), OrientedBox.From(posB, rotB, sizeB * 0.5f));
            RigidBodyShape a = new BoxShape(ToJ(sizeA));
            RigidBodyShape b = new BoxShape(ToJ(sizeB));
            var qa = ToJ(rotA);
            var qb = ToJ(rotB);
            var pa = ToJ(posA);
            var pb = ToJ(posB);
            var general = NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
            if (exact != general && !NearlyTouching(posA, rotA, sizeA, posB, rotB, sizeB))
            {
                disagreements++;
            }
            overlaps += exact ? 1 : 0;
        }
        Assert.Equal(0, disagreements);
        // Both answers occur often enough for the comparison to mean something.
        Assert.InRange(overlaps, 400, 3600);
    }

    [Fact]
    public void TheBoxOfASolidPieceIsWhereItsBodyCarriesIt()
    {
        // A 2 x 1 x 4 piece turned a quarter about y, set 3 m ahead on a body turned a quarter the other way.
        var piece = new ColliderShape(null!, new BoxShape(2f, 1f, 4f), ToJ(new Vector3(0f, 0f, 3f)),
            ToJMatrix(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)));
        var body = new Jitter2.World().CreateRigidBody();
        body.AddShape(piece);
        body.Position = ToJ(new Vector3(10f, 0f, 0f));
        body.Orientation = ToJ(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));

        var box = OrientedBox.Of(piece);

        // The body's quarter turn carries the piece's offset from +z to -x; the two turns cancel.
        Assert.Equal(7f, box.Centre.X, 3);
        Assert.Equal(0f, box.Centre.Z, 3);
        Assert.Equal(1f, MathF.Abs(box.AxisX.X), 3);
        Assert.Equal(1f, MathF.Abs(box.AxisZ.Z), 3);
        Assert.True(OrientedBox.Overlap(box, OrientedBox.From(new Vector3(7f, 0f, 1.9f), Quaternion.Identity, new Vector3(0.05f))));
        Assert.False(OrientedBox.Overlap(box, OrientedBox.From(new Vector3(8.2f, 0f, 0f), Quaternion.Identity, new Vector3(0.05f))));
    }

    /// <summary>
    /// The slack an answer comes with is how far the two boxes may move together, any way, with the answer unchanged:
    /// each box is moved and turned by a random amount, the two travels (as bounded for the trigger pass) are scaled to
    /// use up all of it, and the answer must hold. Moving twice the slack must change some answers, or it says nothing.
    /// </summary>
    [Fact]
    public void AnAnswerHoldsWhileTheBoxesMoveNoFurtherThanItsSlack()
    {
        var random = new Random(11);
        var broken = new List<string>();
        int withSlack = 0, changedBeyond = 0;
        for (var i = 0; i < 4000; i++)
        {
            var halfA = RandomSize(random) * 0.5f;
            var halfB = RandomSize(random) * 0.5f;
            var rotA = RandomRotation(random);
            var rotB = RandomRotation(random);
            var posA = RandomVector(random, 4f);
            var posB = RandomVector(random, 4f);
            var touches = OrientedBox.Overlap(OrientedBox.From(posA, rotA, halfA), OrientedBox.From(posB, rotB, halfB), out var slack);
            if (slack <= 0f)
            {
                continue;
            }
            withSlack++;
            // A random motion of each, scaled so their bounded travels add up to the slack (or twice it).
            var stepA = RandomVector(random, 1f);
            var stepB = RandomVector(random, 1f);
            var turnA = RandomSmallTurn(random);
            var turnB = RandomSmallTurn(random);
            foreach (var use in new[] { 1f, 2f })
            {
                var scale = use * slack / (Travel(posA, rotA, stepA, turnA, halfA.Length()) + Travel(posB, rotB, stepB, turnB, halfB.Length()));
                var movedA = OrientedBox.From(posA + stepA * scale, Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turnA, scale) * rotA), halfA);
                var movedB = OrientedBox.From(posB + stepB * scale, Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turnB, scale) * rotB), halfB);
                var now = OrientedBox.Overlap(movedA, movedB);
                if (use == 1f && now != touches)
                {
                    broken.Add($"case {i}: {(touches ? "overlap" : "apart")} with slack {slack} changed");
                }
                changedBeyond += use == 2f && now != touches ? 1 : 0;
            }
        }
        Assert.Empty(broken);
        Assert.InRange(withSlack, 1000, 4000);
        Assert.True(changedBeyond > 0);
    }

    /// <summary>
    /// Cases where the slack is exactly the distance to go: a box moved straight along the axis they are apart on (or
    /// out of the other box along its thinnest side, from inside) keeps its answer up to the slack and loses it just past it.
    /// The whole picture may be turned; that changes nothing.
    /// </summary>
    [Theory]
    // Apart by 1 m along x, moved towards the other.
    [InlineData(2.5f, 0.2f, -0.1f, 0.5f, 0.5f, 0.5f, -1f, 0f, false, 0f)]
    [InlineData(2.5f, 0.2f, -0.1f, 0.5f, 0.5f, 0.5f, -1f, 0f, false, 0.7f)]
    // Apart by 0.5 m along z, a flat box under a tall one's side.
    [InlineData(0.3f, -0.4f, 2f, 1f, 0.2f, 0.5f, 0f, -1f, false, 0f)]
    // A thin box whose centre is 0.5 m inside, leaving along its thin side: 0.5 + 0.3 to go.
    [InlineData(0.5f, 0f, 0f, 0.3f, 1f, 1f, 1f, 0f, true, 0f)]
    [InlineData(0.5f, 0f, 0f, 0.3f, 1f, 1f, 1f, 0f, true, 1.1f)]
    public void TheSlackIsAllThereIsInAStraightMove(float x, float y, float z, float halfX, float halfY, float halfZ, float moveX, float moveZ, bool overlapping, float yaw)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var halfA = new Vector3(1f);
        var halfB = new Vector3(halfX, halfY, halfZ);
        var centreB = Vector3.Transform(new Vector3(x, y, z), turn);
        var move = Vector3.Transform(new Vector3(moveX, 0f, moveZ), turn);
        var a = OrientedBox.From(Vector3.Zero, turn, halfA);

        Assert.Equal(overlapping, OrientedBox.Overlap(a, OrientedBox.From(centreB, turn, halfB), out var slack));
        Assert.True(slack > 0.4f, $"slack {slack}");

        // Just short of the slack, and just past it (at the slack itself they touch, which counts either way).
        Assert.Equal(overlapping, OrientedBox.Overlap(a, OrientedBox.From(centreB + move * (slack - 0.005f), turn, halfB)));
        Assert.NotEqual(overlapping, OrientedBox.Overlap(a, OrientedBox.From(centreB + move * (slack + 0.01f), turn, halfB)));
    }

    /// <summary>The travel bound of a move and a turn about the box's centre, for the scale that uses up a slack.</summary>
    /// <remarks>Travel grows no faster than the scale (a turn's chord grows slower than its angle), so scaling by it stays within the slack.</remarks>
    private static float Travel(Vector3 position, Quaternion rotation, Vector3 step, Quaternion turn, float radius) =>
        PieceTravel.Between(ToJ(position), ToJ(rotation), ToJ(position + step), ToJ(Quaternion.Normalize(turn * rotation)), radius);

    /// <summary>A turn of up to a quarter about a random axis.</summary>
    private static Quaternion RandomSmallTurn(Random r) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(RandomVector(r, 1f) + new Vector3(0f, 1e-3f, 0f)), (r.NextSingle() * 2f - 1f) * MathF.PI / 2f);

    /// <summary>The travel bound is at least how far any point of a box moved, whatever the move and turn.</summary>
    [Fact]
    public void TravelBoundsHowFarEveryPointMoved()
    {
        var random = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            var half = RandomSize(random) * 0.5f;
            var p0 = RandomVector(random, 50f);
            var q0 = RandomRotation(random);
            var p1 = p0 + RandomVector(random, i % 2 == 0 ? 0.05f : 3f);
            var q1 = i % 3 == 0 ? q0 : Quaternion.Normalize(RandomSmallTurn(random) * q0);
            if (i % 5 == 0)
            {
                // The same turn written with the other sign.
                q1 = -q1;
            }
            var bound = PieceTravel.Between(ToJ(p0), ToJ(q0), ToJ(p1), ToJ(q1), half.Length());
            var corner = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * half;
            var moved = Vector3.Distance(p0 + Vector3.Transform(corner, q0), p1 + Vector3.Transform(corner, q1));
            Assert.True(moved <= bound * 1.0001f + 1e-5f, $"case {i}: moved {moved}, bound {bound}");
        }
    }

    private static Vector3 RandomSize(Random r) => new(0.2f + r.NextSingle() * 4f, 0.2f + r.NextSingle() * 2f, 0.2f + r.NextSingle() * 5f);

    private static Vector3 RandomVector(Random r, float range) =>
        new((r.NextSingle() * 2f - 1f) * range, (r.NextSingle() * 2f - 1f) * range, (r.NextSingle() * 2f - 1f) * range);

    private static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f));

    /// <summary>Within a hair of touching the two tests may round differently; shrinking and growing tells.</summary>
    private static bool NearlyTouching(Vector3 pa, Quaternion ra, Vector3 sa, Vector3 pb, Quaternion rb, Vector3 sb)
    {
        const float Hair = 1e-3f;
        var grown = OrientedBox.Overlap(OrientedBox.From(pa, ra, sa * 0.5f + new Vector3(Hair)), OrientedBox.From(pb, rb, sb * 0.5f + new Vector3(Hair)));
        var shrunk = OrientedBox.Overlap(OrientedBox.From(pa, ra, sa * 0.5f - new Vector3(Hair)), OrientedBox.From(pb, rb, sb * 0.5f - new Vector3(Hair)));
        return grown != shrunk;
    }
}
