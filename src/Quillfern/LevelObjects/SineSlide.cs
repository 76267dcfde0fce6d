namespace Quillfern.LevelObjects;

/// <summary>The phase of a sine slider: starts at the middle heading for the maximum, restarts at 0 after a full turn.</summary>
internal struct SineSlide
{
    public float halrfAmp;
    public float center;
    public float alpha;

    public void Setup(float min, float max)
    {
        halrfAmp = (max - min) * 0.5f;
        center = (min + max) * 0.5f;
    }

    public float Advance(float velocity, float frameTime)
    {
        alpha += velocity * 0.017453292f * frameTime;
        if (alpha >= 6.2831855f) alpha = 0f;
        return center + halrfAmp * MathF.Sin(alpha);
    }
}
