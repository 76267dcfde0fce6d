using System.Globalization;
using System.Text;
using Quillfern.Engine.Platform;

namespace Quillfern.Cli;

/// <summary><c>notifications list</c>: one line per scheduled notification, soonest first, saying which way it is shown.</summary>
public static class NotificationsListCommand
{
    public static int Run(ILocalNotifications notifications, TextWriter output, DateTime now) =>
        Run(notifications.ListScheduled(), output, now);

    /// <param name="timerState">Where a desktop timer stands, by its name; null leaves the state out.</param>
    public static int Run(IReadOnlyList<ScheduledNotification> all, TextWriter output, DateTime now, Func<string, string>? timerState = null)
    {
        if (all.Count == 0)
        {
            output.WriteLine("No notifications scheduled.");
            return 0;
        }

        var nowUtc = now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
        foreach (var n in all)
        {
            output.WriteLine(string.Join("  ",
                FormatLocal(n.DueUtc),
                FormatRelative(n.DueUtc - nowUtc),
                OneLine(n.Title),
                OneLine(n.Message),
                n.Delivered ? "delivered" : "pending",
                DeliveredBy(n, timerState)));
        }
        return 0;
    }

    /// <summary>Who shows it: a desktop timer (also with the game closed), or the game while it runs.</summary>
    internal static string DeliveredBy(ScheduledNotification n, Func<string, string>? timerState = null) => n.Handoff switch
    {
        null => "in game",
        var h when h.StartsWith(ScheduledNotification.TimerPrefix, StringComparison.Ordinal) =>
            "desktop timer " + h[ScheduledNotification.TimerPrefix.Length..]
            + (timerState == null ? "" : " (" + timerState(h[ScheduledNotification.TimerPrefix.Length..]) + ")"),
        var h when h.StartsWith(ScheduledNotification.WithPrefix, StringComparison.Ordinal) => "desktop, with #" + h[ScheduledNotification.WithPrefix.Length..],
        var h => h,
    };

    internal static string FormatLocal(DateTime dueUtc)
    {
        // Marks the value as UTC without shifting it. With an unspecified kind, DateTimeOffset
        // would take it for local time and the printed hour would be wrong.
        var utc = DateTime.SpecifyKind(dueUtc, DateTimeKind.Utc);
        // The two end values have no room for a time zone shift in both directions, so they are
        // printed in UTC with a Z and not converted.
        if (utc == DateTime.MinValue || utc == DateTime.MaxValue)
            return utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var local = new DateTimeOffset(utc).ToLocalTime();
        return local.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
    }

    /// <summary>"in 2d 03h 04m", "in 45s", "3h 00m ago".</summary>
    internal static string FormatRelative(TimeSpan span)
    {
        var past = span < TimeSpan.Zero;
        // Negating TimeSpan.MinValue overflows, because the positive range is one tick shorter, so
        // MaxValue stands in for it.
        var a = past ? (span == TimeSpan.MinValue ? TimeSpan.MaxValue : span.Negate()) : span;
        string text;
        // The largest unit that reaches 1 picks the form, and smaller parts are cut off, not
        // rounded: 51 hours, 4 minutes and 30 seconds gives "in 2d 03h 04m", and 90 minutes gives
        // "in 1h 30m". A span of zero is not past and reads "in 0s".
        if (a.TotalDays >= 1) text = $"{(long)a.TotalDays}d {a.Hours:00}h {a.Minutes:00}m";
        else if (a.TotalHours >= 1) text = $"{a.Hours}h {a.Minutes:00}m";
        else if (a.TotalMinutes >= 1) text = $"{a.Minutes}m {a.Seconds:00}s";
        else text = $"{a.Seconds}s";
        return past ? text + " ago" : "in " + text;
    }

    // A title or message with line breaks must not break the one-line-per-notification layout.
    private static string OneLine(string text)
    {
        // The extra 2 leaves room for the quotes. Each control character becomes one space, so a
        // carriage return and line feed pair turns into two.
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.Append('"').ToString();
    }
}
