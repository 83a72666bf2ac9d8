/*
 * Checks the rotation, number and random helpers against values worked out by hand, then uses
 * those rotations to check how a child's transform combines with its parent's. Forward is +z,
 * right is +x and up is +y throughout. Angles go in as degrees, and vector results are compared by
 * distance because the trigonometry leaves rounding.
 */
using System.Numerics;
using Kestrune.Engine.Mathematics;

namespace Kestrune.Engine.Tests.Core;

public sealed class MathTests
{
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(50f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 10f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = QuaternionUtil.Euler(x, y, z);
        // The angles themselves are not compared, since different triples can name one turn: 350
        // and -10 degrees about x are the same. Only the angle between the two rotations has to
        // vanish.
        var back = QuaternionUtil.Euler(QuaternionUtil.ToEuler(q));
        Assert.True(QuaternionUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardsTheRightAndPositivePitchLooksDown()
    {
        var yaw = Vector3.Transform(Vector3.UnitZ, QuaternionUtil.Euler(0f, 90f, 0f));
        var pitch = Vector3.Transform(Vector3.UnitZ, QuaternionUtil.Euler(90f, 0f, 0f));
        Assert.True(Vector3.Distance(yaw, Vector3.UnitX) < 1e-5f);
        Assert.True(Vector3.Distance(pitch, -Vector3.UnitY) < 1e-5f);
    }

    [Fact]
    public void LookRotationPointsTheForwardAxisAndIsIdentityForZero()
    {
        var dir = Vector3.Normalize(new Vector3(1f, 0.5f, -2f));
        var forward = Vector3.Transform(Vector3.UnitZ, QuaternionUtil.LookRotation(dir, Vector3.UnitY));
        Assert.True(Vector3.Distance(forward, dir) < 1e-5f);
        // A zero vector has no direction to normalise, so the result must be exactly the identity
        // and not NaN.
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Here the direction and the up hint are parallel, so their cross product is zero and
        // gives no right axis; forward must still come out right.
        var straightUp = Vector3.Transform(Vector3.UnitZ, QuaternionUtil.LookRotation(Vector3.UnitY, Vector3.UnitY));
        Assert.True(Vector3.Distance(straightUp, Vector3.UnitY) < 1e-5f);
    }

    // Facing back along -z (and a hair either side of it), steeply up and down, and plain headings: the turn must
    // face the direction with no roll (its right axis level, its up axis above the ground) and be a unit turn.
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1e-4f, 0f, -1f)]
    [InlineData(-1e-4f, 0.01f, -1f)]
    [InlineData(-3f, 0.2f, -0.5f)]
    [InlineData(0.3f, -0.1f, 5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.01f, 20f, 0.01f)]
    [InlineData(2f, -7f, -1f)]
    public void LookRotationWithYUpFacesTheDirectionWithoutRoll(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        // The factor of 3 makes the input longer than one, so the method has to cope with a
        // direction that is not normalised.
        var q = QuaternionUtil.LookRotation(new Vector3(x, y, z) * 3f);
        Assert.Equal(1f, q.Length(), 5);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), dir) < 2e-5f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 5);
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void MoveTowardsNeverOvershoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));

    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngleTakesTheShorterWayAndClamps(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtil.LerpAngle(a, b, t), 3);

    [Fact]
    public void IntegerDrawsExcludeTheUpperBoundAndEqualBoundsGiveTheLower()
    {
        var random = new GameRandom(7);
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 2));
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(random.Range(0, 3));
        }
        // A HashSet promises no order, so the values are sorted before the comparison.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }

    [Fact]
    public void TransformsComposeThroughTheHierarchy()
    {
        var parent = new Scene.GameObject("p");
        var child = new Scene.GameObject("c");
        child.transform.SetParent(parent.transform, false);
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        child.transform.localPosition = new Vector3(0f, 0f, 2f);

        // The quarter turn carries the child's local +z onto world +x: 10 + 2 = 12.
        Assert.True(Vector3.Distance(child.transform.position, new Vector3(12f, 0f, 0f)) < 1e-4f);
        child.transform.position = new Vector3(10f, 0f, -3f);
        // World offset (0, 0, -3) from the parent, turned back by 90 degrees, is local (3, 0, 0).
        Assert.True(Vector3.Distance(child.transform.localPosition, new Vector3(3f, 0f, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(child.transform.InverseTransformDirection(Vector3.UnitX), Vector3.UnitZ) < 1e-4f);
    }
}
