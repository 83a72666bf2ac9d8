/*
 * Pins down how FloatCurve evaluates between, at and beyond its keys. Each test builds its own
 * curve through a constructor or factory and compares sampled values, so nothing is shared.
 * Ordinary curves come first, then empty, constant, infinite-tangent and NaN cases, then tangents
 * derived from neighbouring keys.
 */
using Kestrune.Engine.Mathematics;

namespace Kestrune.Game.Tests.Vehicles;

public sealed class FloatCurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(3f, 4f)]
    public void ALinearCurveInterpolatesAndIsHeldOutsideItsKeys(float t, float expected)
    {
        var curve = FloatCurve.Linear(0f, 2f, 1f, 4f);

        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void HermiteSegmentsFollowTheTangentsAndPassThroughTheKeys()
    {
        // Flat tangents: a smoothstep between the keys.
        var flat = new FloatCurve(new CurveKey(1f, 0f), new CurveKey(3f, 1f));
        Assert.Equal(0.5f, flat.Evaluate(2f), 5);
        // A quarter of the way from key 1 to key 3, s = 0.25, so 3s² - 2s³ = 0.1875 - 0.03125 =
        // 0.15625.
        Assert.Equal(0.15625f, flat.Evaluate(1.5f), 5);

        // Unsorted keys, three segments; the curve passes every key and leaves with the out-tangent.
        var curve = new FloatCurve(new CurveKey(1f, 0.6f, -1f, -1f), new CurveKey(0f, 1f, 0f, 0.5f), new CurveKey(0.5f, 1.1f));
        Assert.Equal(1f, curve.Evaluate(0f), 5);
        Assert.Equal(1.1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.6f, curve.Evaluate(1f), 5);
        var e = 1e-3f;
        Assert.Equal(0.5f, (curve.Evaluate(e) - curve.Evaluate(0f)) / e, 2);
    }

    [Fact]
    public void DegenerateCurvesStayFinite()
    {
        Assert.Equal(0f, new FloatCurve().Evaluate(1f));
        Assert.Equal(7f, FloatCurve.Constant(7f).Evaluate(-100f));
        // An infinite tangent turns the segment into a step: the first key's value holds at 0.9,
        // with no blend towards 5.
        var step = new FloatCurve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.9f));
        Assert.Equal(1f, FloatCurve.Linear(0f, 1f, 1f, 2f).Evaluate(float.NaN));
    }

    [Fact]
    public void SmoothCurvesTakeTheirTangentsFromTheNeighbours()
    {
        var curve = FloatCurve.Smooth((0f, 0f), (1f, 1f), (2f, 4f));

        // The middle tangent is the slope between the outer keys: (4 - 0) / (2 - 0) = 2.
        Assert.Equal(2f, curve[1].inTangent, 5);
        Assert.Equal(0f, curve[0].outTangent);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }
}
