namespace Quillfern.Services.Synth;

/// <summary>
/// The game's sound effects, made in code: each function returns mono samples at
/// <see cref="Synthesizer.SampleRate"/>, peak 0.8, silent at both ends, the same on every call.
/// </summary>
public static class ClipSynthesis
{
    private const int Rate = Synthesizer.SampleRate;

    /// <summary>A soft, short tick for buttons (about 45 ms).</summary>
    public static float[] ButtonClick()
    {
        var b = Synthesizer.Buffer(0.045f);
        // A quickly falling blip gives the "tock"; a wisp of filtered noise gives the contact.
        Synthesizer.AddTone(b, 0f, t => 700f + 900f * MathF.Exp(-t / 0.004f), t => Envelope.Percussive(t, 0.0008f, 0.006f));
        Synthesizer.AddTone(b, 0f, _ => 320f, t => 0.35f * Envelope.Percussive(t, 0.001f, 0.009f));

        var noise = new NoiseSource(0xC11C);
        var lp = new OnePoleFilter(4500f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            b[i] += 0.3f * Envelope.Percussive(t, 0.0003f, 0.0015f) * lp.LowPass(noise.Next());
        }

        // Round off the top so it stays soft.
        var soften = new OnePoleFilter(7000f, Rate);
        for (var i = 0; i < b.Length; i++) b[i] = soften.LowPass(b[i]);
        return Synthesizer.Finish(b, 0.001f, 0.01f);
    }

    /// <summary>A bright, bubbly pop for each obstacle passed (about 80 ms).</summary>
    public static float[] ObjectPop()
    {
        var b = Synthesizer.Buffer(0.08f);
        // An upward chirp reads as a pop; the octave above adds sparkle.
        Func<float, float> sweep = t => 1100f * MathF.Pow(2800f / 1100f, MathF.Min(t / 0.045f, 1f));
        Synthesizer.AddTone(b, 0f, sweep, t => Envelope.Percussive(t, 0.0015f, 0.016f));
        Synthesizer.AddTone(b, 0f, t => 2f * sweep(t), t => 0.3f * Envelope.Percussive(t, 0.0015f, 0.009f));
        return Synthesizer.Finish(b, 0.001f, 0.015f);
    }

    /// <summary>A small crowd clapping for a moment (about 1.2 s).</summary>
    public static float[] Clapping()
    {
        const float length = 1.2f;
        var b = Synthesizer.Buffer(length);
        var random = new NoiseSource(0xC1A9);

        for (var clapper = 0; clapper < 7; clapper++)
        {
            var period = random.Range(0.19f, 0.27f);
            var gain = random.Range(0.55f, 1f);
            var low = random.Range(700f, 1100f);
            var high = random.Range(2200f, 3600f);
            for (var t = random.Range(0f, 0.15f); t < length - 0.1f; t += period + random.Range(-0.02f, 0.02f))
                AddClap(b, t, gain * random.Range(0.8f, 1f), low, high, random);
        }

        // The crowd joins in quickly and trails off.
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            b[i] *= Envelope.SmoothRise(t, 0.04f) * Envelope.SmoothRise(length - t, 0.4f);
        }
        return Synthesizer.Finish(b, 0.002f, 0.05f);
    }

    /// <summary>A happy bell arpeggio up a major chord, ending on a ringing top note (about 1 s).</summary>
    public static float[] WinJingle()
    {
        var b = Synthesizer.Buffer(1.05f);
        float[] notes = { 523.25f, 659.26f, 783.99f }; // C5 E5 G5
        for (var n = 0; n < notes.Length; n++)
            Synthesizer.AddBell(b, n * 0.11f, notes[n], 0.8f, 0.22f);

        // The top C rings out over a soft chord.
        Synthesizer.AddBell(b, 0.33f, 1046.5f, 1f, 0.3f);
        foreach (var f in notes) Synthesizer.AddBell(b, 0.33f, f, 0.25f, 0.3f, brightness: 0.6f);
        Synthesizer.AddBell(b, 0.36f, 2093f, 0.18f, 0.12f, brightness: 0.5f);
        return Synthesizer.Finish(b, 0.001f, 0.12f);
    }

    /// <summary>The ball breaking: a crash of noise with flying shards over a falling tone (about 0.6 s).</summary>
    public static float[] Crash()
    {
        const float length = 0.6f;
        var b = Synthesizer.Buffer(length);
        var noise = new NoiseSource(0xC8A5);

        // The impact: noise whose brightness closes down as it dies away.
        var lp = new OnePoleFilter(7000f, Rate);
        var lp2 = new OnePoleFilter(7000f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var cutoff = 500f + 8500f * MathF.Exp(-t / 0.1f);
            lp.SetCutoff(cutoff, Rate);
            lp2.SetCutoff(cutoff, Rate);
            b[i] += 1.3f * Envelope.Percussive(t, 0.001f, 0.1f) * lp2.LowPass(lp.LowPass(noise.Next()));
        }

        // Shards: short bright ticks, thinning out.
        for (var s = 0; s < 28; s++)
        {
            var at = 0.01f + 0.35f * MathF.Pow(noise.NextUnit(), 1.6f);
            var gain = 0.7f * (1f - at / 0.4f) * noise.Range(0.5f, 1f);
            var hp = new OnePoleFilter(3000f, Rate);
            var start = Synthesizer.ToSample(at);
            for (var i = start; i < Math.Min(b.Length, start + Synthesizer.ToSample(0.012f)); i++)
            {
                var t = (i - start) / (float)Rate;
                b[i] += gain * Envelope.Percussive(t, 0.0002f, 0.0018f) * hp.HighPass(noise.Next());
            }
        }

        // The falling "fail" tone and a low thump under the impact.
        Synthesizer.AddTone(b, 0.005f, t => 330f * MathF.Pow(80f / 330f, MathF.Min(t / 0.55f, 1f)),
            t => 0.45f * Envelope.SmoothRise(t, 0.01f) * MathF.Pow(MathF.Max(0f, 1f - t / 0.595f), 1.5f),
            p => MathF.Sin(p) + 0.12f * MathF.Sin(3f * p));
        Synthesizer.AddTone(b, 0f, t => 95f * MathF.Pow(0.5f, t / 0.1f), t => 0.45f * Envelope.Percussive(t, 0.002f, 0.07f));
        return Synthesizer.Finish(b, 0.001f, 0.06f);
    }

    /// <summary>A soft, sighing two-note fall, an "aww" (about 0.9 s).</summary>
    public static float[] Aww()
    {
        var b = Synthesizer.Buffer(0.9f);
        AddVoice(b, 0f, 0.34f, 440f, 420f, 0.9f);   // A4, drooping
        AddVoice(b, 0.3f, 0.6f, 349.23f, 311f, 1f); // F4 sagging towards E-flat
        return Synthesizer.Finish(b, 0.002f, 0.08f);
    }

    /// <summary>A two-note rising chime for the rating panel (about 1 s).</summary>
    public static float[] Chime()
    {
        var b = Synthesizer.Buffer(1f);
        Synthesizer.AddBell(b, 0f, 880f, 0.85f, 0.3f, modulatorRatio: 2.76f, brightness: 1.1f);     // A5
        Synthesizer.AddBell(b, 0.15f, 1318.5f, 1f, 0.35f, modulatorRatio: 2.76f, brightness: 1.1f); // E6
        return Synthesizer.Finish(b, 0.001f, 0.12f);
    }

    // One hand clap: band-passed noise in a few rapid bursts (the hands meeting unevenly) and a short room tail.
    private static void AddClap(float[] b, float at, float gain, float lowHz, float highHz, NoiseSource noise)
    {
        var hp = new OnePoleFilter(lowHz, Rate);
        var lp1 = new OnePoleFilter(highHz, Rate);
        var lp2 = new OnePoleFilter(highHz, Rate);
        var start = Synthesizer.ToSample(at);
        var end = Math.Min(b.Length, start + Synthesizer.ToSample(0.18f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)Rate;
            var env = 0f;
            for (var k = 0; k < 3; k++) env += Envelope.Percussive(t - k * 0.008f, 0.0004f, 0.0025f) * (1f - 0.2f * k);
            env += 0.55f * Envelope.Percussive(t - 0.024f, 0.001f, 0.03f);
            b[i] += gain * env * lp2.LowPass(lp1.LowPass(hp.HighPass(noise.Next())));
        }
    }

    // A vowel-like tone: harmonics weighted by the two resonances of an open "aw", with a gentle vibrato.
    private static void AddVoice(float[] b, float start, float length, float fromHz, float toHz, float gain)
    {
        var phase = 0.0;
        var first = Synthesizer.ToSample(start);
        var count = Math.Min(b.Length - first, Synthesizer.ToSample(length));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var glide = Envelope.SmoothRise(t, length);
            var vibrato = 1f + 0.012f * Envelope.SmoothRise(t - 0.12f, 0.15f) * MathF.Sin(2f * MathF.PI * 5.5f * t);
            var f = (fromHz + (toHz - fromHz) * glide) * vibrato;
            var sample = 0f;
            for (var h = 1; h <= 12 && h * f < 16000f; h++)
            {
                var x = h * f;
                var weight = (0.25f + Bump(x, 650f, 260f) + 0.6f * Bump(x, 1050f, 320f)) / h;
                sample += weight * MathF.Sin((float)(h * phase));
            }
            b[first + i] += gain * Envelope.Adsr(t, 0.05f, 0.1f, 0.8f, 0.14f, length) * sample;
            phase += 2.0 * Math.PI * f / Rate;
            if (phase > 2.0 * Math.PI) phase -= 2.0 * Math.PI;
        }
    }

    private static float Bump(float x, float centre, float width)
    {
        var d = (x - centre) / width;
        return MathF.Exp(-d * d);
    }
}
