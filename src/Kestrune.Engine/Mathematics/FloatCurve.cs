namespace Kestrune.Engine.Mathematics;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time, with the slopes arriving and leaving.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>A keyframed float curve: cubic Hermite between keys using their tangents, held flat outside them.</summary>
/// <remarks>
/// Evaluation allocates nothing, so it is safe in per-vehicle ticks. A non-finite tangent makes the segment a step
/// that holds the left key's value. An empty curve evaluates to 0.
/// </remarks>
public sealed class FloatCurve
{
    private readonly CurveKey[] keys;

    public FloatCurve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public int length => keys.Length;

    public CurveKey this[int index] => keys[index];

    /// <summary>A flat curve.</summary>
    public static FloatCurve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>A straight line between two keys, flat outside them.</summary>
    public static FloatCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new FloatCurve(new CurveKey(timeStart, valueStart, 0f, slope), new CurveKey(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A curve through the points with tangents from the neighbouring points (flat at both ends).</summary>
    public static FloatCurve Smooth(params (float time, float value)[] points)
    {
        var sorted = ((float time, float value)[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        var result = new CurveKey[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var tangent = 0f;
            if (i > 0 && i < sorted.Length - 1)
            {
                var span = sorted[i + 1].time - sorted[i - 1].time;
                tangent = span == 0f ? 0f : (sorted[i + 1].value - sorted[i - 1].value) / span;
            }
            result[i] = new CurveKey(sorted[i].time, sorted[i].value, tangent, tangent);
        }
        return new FloatCurve(result);
    }

    public float Evaluate(float time)
    {
        var count = keys.Length;
        if (count == 0)
        {
            return 0f;
        }
        if (float.IsNaN(time))
        {
            return keys[0].value;
        }
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }
        if (time >= keys[count - 1].time)
        {
            return keys[count - 1].value;
        }

        // Binary search for the segment [lo, lo + 1] holding the time.
        var lo = 0;
        var hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var a = keys[lo];
        var b = keys[hi];
        var dt = b.time - a.time;
        if (dt <= 0f || !float.IsFinite(a.outTangent) || !float.IsFinite(b.inTangent))
        {
            return a.value;
        }
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
