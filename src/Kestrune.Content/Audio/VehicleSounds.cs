namespace Kestrune.Content.Audio;

/// <summary>Recipes for the vehicle sounds: engine hum, tyre skid, horn and siren.</summary>
internal static class VehicleSounds
{
    private const double Tau = 2.0 * Math.PI;

    /// <summary>A 1 s loop round 46 Hz with a half-order throb and a little grit, meant to be pitched by speed.</summary>
    public static float[] EngineHum()
    {
        const float half = 23f; // every partial is a whole number of cycles in the 1 s loop
        ReadOnlySpan<float> order = [1f, 2f, 3f, 4f, 5f, 6f, 8f, 10f, 12f, 16f];
        ReadOnlySpan<float> level = [0.35f, 1f, 0.2f, 0.7f, 0.1f, 0.45f, 0.3f, 0.15f, 0.12f, 0.06f];
        ReadOnlySpan<float> phase = [0.1f, 0f, 0.7f, 0.25f, 0.5f, 0.9f, 0.35f, 0.6f, 0.15f, 0.8f];
        int warm = Synth.Frames(0.25f), loop = Synth.Frames(1f), fade = Synth.Frames(0.25f);
        var total = warm + loop + fade;

        var roughness = FilteredNoise(total, 11u, 18f);
        var grit = BandNoise(total, 12u, 350f, 1.5f);
        var render = new float[total];
        var soften = new LowPass(1800f);
        for (var j = 0; j < total; j++)
        {
            var t = Synth.Time(j - warm);
            var tone = 0f;
            for (var p = 0; p < order.Length; p++)
            {
                tone += level[p] * MathF.Sin((float)(Tau * (half * order[p] * t + phase[p])));
            }
            var firing = 0.5f + 0.5f * MathF.Cos((float)(Tau * 2 * half * t));
            render[j] = soften.Process(tone * (1f + 0.2f * roughness[j]) + 0.5f * grit[j] * firing);
        }
        var clip = Synth.FoldLoop(render, warm, loop, fade, equalPower: false);
        Synth.Normalize(clip, 0.5f);
        return clip;
    }

    /// <summary>A 1.2 s loop: a resonant squeal that wavers in pitch over a broader scrub.</summary>
    public static float[] Skid()
    {
        int warm = Synth.Frames(0.1f), loop = Synth.Frames(1.2f), fade = Synth.Frames(0.2f);
        var total = warm + loop + fade;
        var white = new Noise(21u);
        var squeal = new BandPass(9f);
        var overtone = new BandPass(7f);
        var scrub = new BandPass(0.9f);
        var squealPart = new float[total];
        var overtonePart = new float[total];
        var scrubPart = new float[total];
        for (var j = 0; j < total; j++)
        {
            var t = Synth.Time(j - warm);
            var centre = 1350f + 180f * MathF.Sin((float)(Tau * 2.5 * t)); // 3 cycles per loop
            var x = white.Next();
            squealPart[j] = squeal.Process(x, centre);
            overtonePart[j] = overtone.Process(x, 2f * centre);
            scrubPart[j] = scrub.Process(x, 700f);
        }
        Synth.Normalize(squealPart, 1f);
        Synth.Normalize(overtonePart, 1f);
        Synth.Normalize(scrubPart, 1f);
        var jitter = FilteredNoise(total, 22u, 6f);
        var render = new float[total];
        var soften = new LowPass(5000f);
        for (var j = 0; j < total; j++)
        {
            render[j] = soften.Process((squealPart[j] + 0.3f * overtonePart[j] + 0.35f * scrubPart[j]) * (1f + 0.25f * jitter[j]));
        }
        var clip = Synth.FoldLoop(render, warm, loop, fade, equalPower: true);
        Synth.Normalize(clip, 0.5f);
        return clip;
    }

    /// <summary>0.6 s: two square-ish tones a third apart, each with a slightly detuned twin for body.</summary>
    public static float[] Horn()
    {
        const float duration = 0.6f;
        ReadOnlySpan<float> tones = [410f, 411.3f, 512f, 513.6f];
        ReadOnlySpan<float> levels = [1f, 0.5f, 0.9f, 0.45f];
        var frames = Synth.Frames(duration);
        var clip = new float[frames];
        var soften = new LowPass(3500f);
        for (var j = 0; j < frames; j++)
        {
            var t = Synth.Time(j);
            var sum = 0f;
            for (var k = 0; k < tones.Length; k++)
            {
                var cycles = (double)tones[k] * t;
                sum += levels[k] * (Synth.Partials(cycles, tones[k], oddOnly: true, rolloff: 9f, ceiling: 6000f)
                    + 0.2f * Synth.Partials(cycles, tones[k], oddOnly: false, rolloff: 4f, ceiling: 6000f));
            }
            clip[j] = soften.Process(sum * Synth.Envelope(t, duration, 0.012f, 0.06f));
        }
        Synth.Normalize(clip, 0.6f);
        Synth.FadeEdges(clip, 0.003f, 0.003f);
        return clip;
    }

    /// <summary>A 3 s loop: one wail up from 550 Hz to 1250 Hz and back down.</summary>
    public static float[] Siren()
    {
        const double period = 3.0, centre = 900.0, swing = 350.0; // centre × period is whole: the phase closes
        var frames = Synth.Frames((float)period);
        var clip = new float[frames];
        for (var j = 0; j < frames; j++)
        {
            var t = (double)j / Synth.Rate;
            // Integral of centre − swing·cos(τt/T), in cycles.
            var cycles = centre * t - swing * period / Tau * Math.Sin(Tau * t / period);
            var p = Tau * (cycles - Math.Floor(cycles));
            clip[j] = (float)(Math.Sin(p) + 0.35 * Math.Sin(2 * p) + 0.12 * Math.Sin(3 * p));
        }
        Synth.Normalize(clip, 0.4f);
        return clip;
    }

    /// <summary>White noise through two one-pole low-passes, scaled to peak 1: a slow random wobble.</summary>
    internal static float[] FilteredNoise(int frames, uint seed, float cutoff)
    {
        var white = new Noise(seed);
        var a = new LowPass(cutoff);
        var b = new LowPass(cutoff);
        var result = new float[frames];
        for (var j = 0; j < frames; j++)
        {
            result[j] = b.Process(a.Process(white.Next()));
        }
        Synth.Normalize(result, 1f);
        return result;
    }

    /// <summary>White noise through a band-pass, scaled to peak 1.</summary>
    internal static float[] BandNoise(int frames, uint seed, float centre, float q)
    {
        var white = new Noise(seed);
        var band = new BandPass(q);
        var result = new float[frames];
        for (var j = 0; j < frames; j++)
        {
            result[j] = band.Process(white.Next(), centre);
        }
        Synth.Normalize(result, 1f);
        return result;
    }
}
