namespace Quillfern.Engine.Platform;

/// <summary>
/// Notifications the game schedules for later. Scheduling never cancels earlier ones. Each falls due
/// once and is handed out by <see cref="DeliverDue"/> once.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Raised on the calling thread for each notification <see cref="DeliverDue"/> hands out.</summary>
    event Action<ScheduledNotification>? Delivered;

    /// <summary>Stores a notification due <paramref name="delay"/> from now; null if it could not be stored (logged).</summary>
    ScheduledNotification? Schedule(TimeSpan delay, string title, string message, string smallIcon, (float r, float g, float b, float a) tint);

    /// <summary>Every notification ever scheduled, delivered or not, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> ListScheduled();

    /// <summary>Marks the undelivered ones due at or before <paramref name="now"/> delivered and returns them, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> DeliverDue(DateTime now);
}
