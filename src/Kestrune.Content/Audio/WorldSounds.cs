namespace Kestrune.Content.Audio;

/// <summary>Recipes for the interface click, the level-up chime, the city ambience and the train.</summary>
internal static class WorldSounds
{
    private const double Tau = 2.0 * Math.PI;

    /// <summary>30 ms: a soft wooden tick.</summary>
    public static float[] Click()
    {
        var frames = Synth.Frames(0.03f);
        var clip = new float[frames];
        var white = new Noise(31u);
        var soften = new LowPass(4000f);
        for (var j = 0; j < frames; j++)
        {
            var t = Synth.Time(j);
            var body = MathF.Sin((float)(Tau * 1300 * t)) * MathF.Exp(-t / 0.005f);
            var tick = 0.4f * MathF.Sin((float)(Tau * 2900 * t)) * MathF.Exp(-t / 0.002f);
            var grain = 0.25f * soften.Process(white.Next()) * MathF.Exp(-t / 0.0012f);
            clip[j] = body + tick + grain;
        }
        Synth.Normalize(clip, 0.5f);
        Synth.FadeEdges(clip, 0.0007f, 0.005f);
        return clip;
    }

    /// <summary>0.9 s: three bell-like notes rising through a major chord, the last one left to ring.</summary>
    public static float[] LevelUp()
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f];
        const float gap = 0.11f;
        var frames = Synth.Frames(0.9f);
        var clip = new float[frames];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Synth.Frames(n * gap);
            var ring = n == notes.Length - 1 ? 0.35f : 0.12f;
            for (var j = start; j < frames; j++)
            {
                var t = Synth.Time(j - start);
                var tone = MathF.Sin((float)(Tau * notes[n] * t)) + 0.3f * MathF.Sin((float)(Tau * notes[n] * 2.01 * t));
                clip[j] += tone * MathF.Exp(-t / ring) * MathF.Min(1f, t / 0.004f);
            }
        }
        Synth.Normalize(clip, 0.5f);
        Synth.FadeEdges(clip, 0.001f, 0.05f);
        return clip;
    }

    /// <summary>A 4 s loop: a low rumbling bed with a hint of air, and distant cars swelling past.</summary>
    public static float[] CityAmbience()
    {
        const float period = 4f;
        int warm = Synth.Frames(0.5f), loop = Synth.Frames(period), fade = Synth.Frames(0.5f);
        var total = warm + loop + fade;
        var bed = VehicleSounds.FilteredNoise(total, 41u, 220f);
        var air = VehicleSounds.FilteredNoise(total, 42u, 1800f);
        var engines = VehicleSounds.BandNoise(total, 43u, 260f, 1.2f);
        var tyres = VehicleSounds.BandNoise(total, 44u, 520f, 1.5f);
        var render = new float[total];
        for (var j = 0; j < total; j++)
        {
            var t = Synth.Time(j - warm);
            var passing = Swell(t, period, 0.6f, 1.2f, 0.5f) + Swell(t, period, 2.0f, 1.5f, 0.35f) + Swell(t, period, 3.2f, 1.0f, 0.45f);
            var drone = 0.1f * MathF.Sin((float)(Tau * 70 * t)); // 280 whole cycles per loop
            render[j] = 0.45f * bed[j] + 0.12f * air[j] + passing * (engines[j] + 0.5f * tyres[j] + drone);
        }
        var clip = Synth.FoldLoop(render, warm, loop, fade, equalPower: true);
        Synth.Normalize(clip, 0.3f);
        return clip;
    }

    /// <summary>4 s: a train rumbling in over the rail joints, sounding a long and a short call, and rolling away.</summary>
    public static float[] Train()
    {
        const float duration = 4f;
        ReadOnlySpan<float> chord = [311.1f, 370f, 466.2f];
        var frames = Synth.Frames(duration);
        var deep = VehicleSounds.FilteredNoise(frames, 51u, 90f);
        var body = VehicleSounds.FilteredNoise(frames, 52u, 450f);
        var clack = new Noise(53u);
        var clackSoften = new LowPass(1500f);
        var clackSoften2 = new LowPass(1500f);
        var hornSoften = new LowPass(3000f);
        var clip = new float[frames];
        for (var j = 0; j < frames; j++)
        {
            var t = Synth.Time(j);
            // Wheels over a rail joint: a pair of thumps every half second.
            var sinceJoint = t % 0.5f;
            var thump = Thump(sinceJoint) + Thump(sinceJoint - 0.12f);
            var rumble = (0.55f * deep[j] + 0.2f * body[j]) * (1f + 0.3f * thump) + 0.35f * thump * (0.6f + 3f * clackSoften2.Process(clackSoften.Process(clack.Next())));
            rumble *= Synth.Envelope(t, duration, 0.6f, 1f);

            var call = Synth.Envelope(t - 0.25f, 1.2f, 0.05f, 0.1f) + Synth.Envelope(t - 1.65f, 0.45f, 0.05f, 0.1f);
            var horn = 0f;
            if (call > 0f)
            {
                foreach (var f in chord)
                {
                    horn += Synth.Partials((double)f * t, f, oddOnly: false, rolloff: 6f, ceiling: 5000f);
                }
            }
            clip[j] = rumble + 0.45f * hornSoften.Process(horn * call);
        }
        Synth.Normalize(clip, 0.7f);
        Synth.FadeEdges(clip, 0.01f, 0.05f);
        return clip;
    }

    /// <summary>A raised-cosine bump on a circular time line, so the loop's envelope joins up.</summary>
    private static float Swell(float t, float period, float centre, float halfWidth, float level)
    {
        var d = MathF.Abs(t - centre) % period;
        d = MathF.Min(d, period - d);
        return d >= halfWidth ? 0f : level * (0.5f + 0.5f * MathF.Cos(MathF.PI * d / halfWidth));
    }

    /// <summary>A low knock with a 3 ms rise, so its onset does not crackle.</summary>
    private static float Thump(float t) =>
        t < 0f ? 0f : MathF.Sin((float)(Tau * 70 * t)) * MathF.Exp(-t / 0.04f) * (1f - MathF.Exp(-t / 0.003f));
}
