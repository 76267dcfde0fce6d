namespace Quillfern.Engine.Platform;

/// <summary>
/// A local notification as stored: when it falls due, what it says, how it looks, whether it was shown,
/// and who shows it: null for the game itself, "timer:NAME" when a desktop timer shows it with the game
/// closed, "with:ID" when it falls due together with an alike one that a desktop timer already shows.
/// </summary>
public sealed record ScheduledNotification(
    long Id,
    DateTime DueUtc,
    string Title,
    string Message,
    string SmallIcon,
    (float r, float g, float b, float a) Tint,
    bool Delivered,
    string? Handoff = null)
{
    public const string TimerPrefix = "timer:";
    public const string WithPrefix = "with:";

    /// <summary>The desktop shows it on time, whether the game runs or not.</summary>
    public bool OnDesktop => Handoff != null;
}
