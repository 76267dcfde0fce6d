namespace Quillfern.Services.Synth;

/// <summary>Amplitude shapes over time in seconds, each 0..1.</summary>
public static class Envelope
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to <paramref name="sustain"/>, hold, and release ending at <paramref name="length"/>.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        var releaseStart = length - release;
        if (t > releaseStart) level *= (length - t) / release;
        return level;
    }

    /// <summary>A smooth 0 → 1 step (raised cosine) over <paramref name="length"/> seconds.</summary>
    public static float SmoothRise(float t, float length)
    {
        if (t <= 0f) return 0f;
        if (t >= length) return 1f;
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / length);
    }
}
