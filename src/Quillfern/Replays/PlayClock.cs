namespace Quillfern.Replays;

/// <summary>
/// The device's clock during a recorded play and its replay: it reads the time the play started at
/// and goes forward only by the frames' recorded lengths, so the daily gift and anything else that asks
/// the date sees the same moments in the replay as in the play.
/// </summary>
public sealed class PlayClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _now;

    public PlayClock(DateTimeOffset start)
    {
        _now = start.ToUniversalTime();
        Start = start;
        _zone = TimeZoneInfo.CreateCustomTimeZone("play", start.Offset, "play", "play");
    }

    /// <summary>The local time the play started at, with its offset from UTC.</summary>
    public DateTimeOffset Start { get; }

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => _zone;

    /// <summary>Moves the clock on by one frame's length.</summary>
    public void Advance(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) _now = _now.AddTicks((long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond));
    }
}
