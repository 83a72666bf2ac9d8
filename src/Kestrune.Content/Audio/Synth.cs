namespace Kestrune.Content.Audio;

/// <summary>Small building blocks for the synthesised sounds: noise, filters, envelopes and loop folding.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Time(int frame) => frame / (float)Rate;

    /// <summary>Sum of sine partials at multiples of <paramref name="fundamental"/>, amplitude 1/k with a gentle roll-off, kept below <paramref name="ceiling"/> Hz.</summary>
    public static float Partials(double phaseCycles, float fundamental, bool oddOnly, float rolloff, float ceiling)
    {
        var sum = 0f;
        var step = oddOnly ? 2 : 1;
        for (var k = 1; k * fundamental < ceiling; k += step)
        {
            var p = phaseCycles * k;
            sum += MathF.Sin((float)(2.0 * Math.PI * (p - Math.Floor(p)))) / k * MathF.Exp(-k / rolloff);
        }
        return sum;
    }

    /// <summary>Raised-cosine rise over <paramref name="attack"/> seconds and fall over the last <paramref name="release"/> of a note of <paramref name="duration"/>.</summary>
    public static float Envelope(float t, float duration, float attack, float release)
    {
        if (t < 0f || t > duration)
        {
            return 0f;
        }
        var a = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        var r = duration - t < release ? 0.5f - 0.5f * MathF.Cos(MathF.PI * (duration - t) / release) : 1f;
        return a * r;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loop"/> frames from a render that runs <paramref name="warm"/> frames of
    /// filter settling, the loop, then <paramref name="fade"/> more: the tail is cross-faded into the head, so the last
    /// frame leads into the first as any two neighbours do. Equal power suits uncorrelated noise, linear suits periodic tone.
    /// </summary>
    public static float[] FoldLoop(float[] render, int warm, int loop, int fade, bool equalPower)
    {
        if (render.Length < warm + loop + fade || fade > loop)
        {
            throw new ArgumentException("The render is too short for that loop.");
        }
        var result = new float[loop];
        Array.Copy(render, warm, result, 0, loop);
        for (var i = 0; i < fade; i++)
        {
            var x = (i + 0.5f) / fade;
            float fadeIn, fadeOut;
            if (equalPower)
            {
                fadeIn = MathF.Sin(0.5f * MathF.PI * x);
                fadeOut = MathF.Cos(0.5f * MathF.PI * x);
            }
            else
            {
                fadeIn = x;
                fadeOut = 1f - x;
            }
            result[i] = render[warm + i] * fadeIn + render[warm + loop + i] * fadeOut;
        }
        return result;
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        var scale = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    /// <summary>Short raised-cosine fades at both ends of a one-shot, so it starts and stops without a click.</summary>
    public static void FadeEdges(float[] samples, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = Math.Min(Frames(fadeInSeconds), samples.Length);
        var fadeOut = Math.Min(Frames(fadeOutSeconds), samples.Length);
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        }
        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        }
    }
}

/// <summary>Deterministic white noise in −1..1 (xorshift), so every run synthesises the same sounds.</summary>
internal struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>One-pole low-pass: soft, cheap smoothing.</summary>
internal struct LowPass(float cutoff)
{
    private readonly float coefficient = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Synth.Rate);
    private float y;

    public float Process(float x) => y += coefficient * (x - y);
}

/// <summary>State-variable filter (trapezoidal form), stable while its centre frequency moves.</summary>
internal struct BandPass(float q)
{
    private readonly float damping = 1f / q;
    private float ic1;
    private float ic2;

    /// <summary>Band-pass output at <paramref name="centre"/> Hz, unity gain at the centre.</summary>
    public float Process(float x, float centre)
    {
        var g = MathF.Tan(MathF.PI * Math.Min(centre, 0.45f * Synth.Rate) / Synth.Rate);
        var a1 = 1f / (1f + g * (g + damping));
        var v1 = a1 * (ic1 + g * (x - ic2));
        var v2 = ic2 + g * v1;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return v1 * damping;
    }
}
