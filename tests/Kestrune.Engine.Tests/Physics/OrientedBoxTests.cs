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
