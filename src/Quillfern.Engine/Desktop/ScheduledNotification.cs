namespace Quillfern.Engine.Desktop;

/// <summary>A local notification as stored: when it falls due, what it says, how it looks, whether it was shown.</summary>
public sealed record ScheduledNotification(
    long Id,
    DateTime DueUtc,
    string Title,
    string Message,
    string SmallIcon,
    (float r, float g, float b, float a) Tint,
    bool Delivered);
