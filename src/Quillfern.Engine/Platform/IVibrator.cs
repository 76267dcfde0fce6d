namespace Quillfern.Engine.Platform;

/// <summary>The device's vibrator, as the game drives it: one-shot pulses, patterns and cancel.</summary>
public interface IVibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>; replaces whatever was vibrating.</summary>
    void Vibrate(long milliseconds);

    /// <summary>
    /// Plays <paramref name="pattern"/>: off, on, off, on, ... durations in milliseconds, starting with
    /// a wait. <paramref name="repeat"/> is the index to loop back to at the end, or -1 to play it once.
    /// </summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();

    /// <summary>How strongly it vibrates at <paramref name="at"/>, 0 (still) to 1.</summary>
    float IntensityAt(DateTimeOffset at);
}
