/*
 * Forwards every read and write to the current runtime's clock and holds no state itself, so a
 * value set here changes that clock for its other readers too.
 */
using Quillfern.Engine.Core;

namespace Quillfern.Engine.Timing;

/// <summary>Shorthand for the running clock, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Looked up afresh on each access, so nothing stale is kept when the current runtime changes.
    /// </summary>
    private static GameClock Clock => Runtime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;
    /// <summary>
    /// Named differently from the clock's Time because C# forbids a member named like its enclosing
    /// type.
    /// </summary>
    public static float TimeSinceStart => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
