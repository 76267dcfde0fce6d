namespace Quillfern.Services.Synth;

/// <summary>Buffer helpers shared by the clips: sizing, mixing tones in, and the finishing pass.</summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    /// <summary>The level every clip is normalised to, leaving headroom below full scale.</summary>
    public const float PeakLevel = 0.8f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    public static int ToSample(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds: frequency and amplitude are functions
    /// of the time since the tone began; the phase is integrated so sweeps stay smooth.
    /// </summary>
    public static void AddTone(float[] buffer, float start, Func<float, float> frequency, Func<float, float> amplitude,
        Func<float, float>? waveform = null)
    {
        var wave = waveform ?? MathF.Sin;
        var phase = 0.0;
        for (var i = Math.Max(0, ToSample(start)); i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate - start;
            var a = amplitude(t);
            if (a != 0f) buffer[i] += a * wave((float)phase);
            phase += 2.0 * Math.PI * frequency(t) / SampleRate;
            if (phase > 2.0 * Math.PI) phase -= 2.0 * Math.PI;
        }
    }

    /// <summary>
    /// A struck-bell note: a frequency-modulated partial whose brightness fades faster than its body,
    /// plus a soft octave. Decay is the body's time constant in seconds.
    /// </summary>
    public static void AddBell(float[] buffer, float start, float frequency, float gain, float decay,
        float modulatorRatio = 3.5f, float brightness = 1.4f)
    {
        var carrier = 0.0;
        var modulator = 0.0;
        var octave = 0.0;
        var step = 2.0 * Math.PI * frequency / SampleRate;
        for (var i = Math.Max(0, ToSample(start)); i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate - start;
            var body = Envelope.Percussive(t, 0.002f, decay);
            if (body < 1e-5f && t > 0.01f) break;
            var index = brightness * MathF.Exp(-t / (decay * 0.35f));
            var fm = MathF.Sin((float)carrier + index * MathF.Sin((float)modulator));
            var shine = 0.22f * Envelope.Percussive(t, 0.002f, decay * 0.5f) * MathF.Sin((float)octave);
            buffer[i] += gain * (body * fm + shine);
            carrier = Wrap(carrier + step);
            modulator = Wrap(modulator + step * modulatorRatio);
            octave = Wrap(octave + step * 2.0);
        }
    }

    /// <summary>
    /// Removes any DC, fades both ends with raised-cosine ramps so nothing clicks, and scales the peak
    /// to <see cref="PeakLevel"/>.
    /// </summary>
    public static float[] Finish(float[] buffer, float fadeInSeconds, float fadeOutSeconds)
    {
        var dc = new OnePoleFilter(12f, SampleRate);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = dc.HighPass(buffer[i]);

        var fadeIn = Math.Min(buffer.Length, Math.Max(1, ToSample(fadeInSeconds)));
        for (var i = 0; i < fadeIn; i++) buffer[i] *= Envelope.SmoothRise(i, fadeIn);

        var fadeOut = Math.Min(buffer.Length, Math.Max(1, ToSample(fadeOutSeconds)));
        for (var k = 0; k < fadeOut; k++) buffer[buffer.Length - 1 - k] *= Envelope.SmoothRise(k, fadeOut);

        var peak = 0f;
        foreach (var s in buffer) peak = Math.Max(peak, MathF.Abs(s));
        if (peak > 0f && float.IsFinite(peak))
        {
            var scale = PeakLevel / peak;
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        }
        return buffer;
    }

    private static double Wrap(double phase) => phase > 2.0 * Math.PI ? phase - 2.0 * Math.PI : phase;
}
