/*
 * Checks the text that NotificationsListCommand prints for scheduled reminders. Each test gets its
 * own temporary folder and SQLite store, with a manual clock held at T0, so due times and the
 * current time passed to the command are exact. Most tests hand the command a live store or call
 * its formatter directly. One closes a second store first, reads its file back with ReadScheduled
 * and lists that result with a timer-state callback.
 */
using Quillfern.Cli;
using System.Globalization;

using Quillfern.Engine.Hosting.Desktop;

namespace Quillfern.Tests.Services;

public sealed class NotificationsListCommandTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qf-list-" + Guid.NewGuid().ToString("N"));
    private readonly SqliteLocalNotifications _store;

    public NotificationsListCommandTests() =>
        _store = new SqliteLocalNotifications(Path.Combine(_folder, "notifications.db"), new ManualClock(T0));

    public void Dispose()
    {
        // The store goes first because an open database file can block deletion of its folder. A
        // leftover folder is tolerated, so an IOException here doesn't fail a test.
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Expected times are converted with the machine's own zone and offset, which lets the
    /// assertions hold wherever the tests run.
    /// </summary>
    private static string Local(DateTimeOffset utc) =>
        utc.ToLocalTime().ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    [Fact]
    public void Prints_one_line_per_notification_soonest_first()
    {
        var tint = (0f, 0.6f, 1f, 1f);
        // Scheduled out of order on purpose: this entry is due last, so printing it third proves
        // the list is sorted by due time.
        _store.Schedule(TimeSpan.FromDays(2).Add(TimeSpan.FromHours(3)), "Quillfern", "Play Now to Earn More Rewards!!", "bell", tint);
        _store.Schedule(TimeSpan.FromMinutes(30), "Daily Reward!", "Claim Your Daily Reward Now!!", "bell", tint);
        // A line break or tab in the text must come out as a space, otherwise one notification
        // would spread over several lines or columns.
        _store.Schedule(TimeSpan.FromDays(1), "Two\nlines", "tab\there", "bell", tint);
        // One hour after T0 only the 30-minute entry is due, so it alone turns to delivered and
        // reads "30m 00s ago"; the one-day entry has 23 hours left.
        _store.DeliverDue(T0.UtcDateTime.AddHours(1));
        var output = new StringWriter();

        var code = NotificationsListCommand.Run(_store, output, T0.UtcDateTime.AddHours(1));

        Assert.Equal(0, code);
        Assert.Equal(new[]
        {
            $"{Local(T0.AddMinutes(30))}  30m 00s ago  \"Daily Reward!\"  \"Claim Your Daily Reward Now!!\"  delivered  in game",
            $"{Local(T0.AddDays(1))}  in 23h 00m  \"Two lines\"  \"tab here\"  pending  in game",
            $"{Local(T0.AddDays(2).AddHours(3))}  in 2d 02h 00m  \"Quillfern\"  \"Play Now to Earn More Rewards!!\"  pending  in game",
        }, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Grants a timer to id 1 and refuses the others with null, which yields all three outcomes in
    /// the last column.
    /// </summary>
    private sealed class OneTimer : IReminderScheduler
    {
        public bool IsAvailable => true;
        public string? Schedule(long id, DateTime dueUtc, string title, string message) => id == 1 ? $"quillfern-reminder-{id}.timer" : null;
        public IReadOnlyDictionary<long, string> Held() => new Dictionary<long, string> { [1] = "quillfern-reminder-1.timer" };
        public void Cancel(string timer) { }
        public string State(string timer) => "waiting";
    }

    [Fact]
    public void The_file_read_beside_a_running_game_shows_who_shows_each_reminder_and_the_timers_state()
    {
        var path = Path.Combine(_folder, "handed.db");
        using (var store = new SqliteLocalNotifications(path, new ManualClock(T0), scheduler: new OneTimer()))
        {
            store.Schedule(TimeSpan.FromDays(1), "Quillfern", "Play", "bell", (0f, 0.6f, 1f, 1f));
            store.Schedule(TimeSpan.FromDays(1).Add(TimeSpan.FromMinutes(5)), "Quillfern", "Play", "bell", (0f, 0.6f, 1f, 1f));
            store.Schedule(TimeSpan.FromDays(3), "Quillfern", "Refused", "bell", (0f, 0.6f, 1f, 1f));
        }
        // Reading starts after the using block has closed the store; a null result means there was
        // no problem.
        Assert.Null(SqliteLocalNotifications.ReadScheduled(path, out var scheduled));
        var output = new StringWriter();

        NotificationsListCommand.Run(scheduled, output, T0.UtcDateTime, timer => timer == "quillfern-reminder-1.timer" ? "waiting" : "gone");

        // Columns are separated by two spaces, so the last piece is who shows the reminder. The
        // second is due five minutes after the first and shares its timer; the third, two days
        // later, falls back to the game.
        Assert.Equal(new[] { "desktop timer quillfern-reminder-1.timer (waiting)", "desktop, with #1", "in game" },
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split("  ")[^1]));
    }

    [Fact]
    public void Says_so_when_nothing_is_scheduled()
    {
        var output = new StringWriter();
        Assert.Equal(0, NotificationsListCommand.Run(_store, output, T0.UtcDateTime));
        Assert.Equal("No notifications scheduled." + Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// The sign picks "in" or "ago", and zero counts as future. 18420 seconds is 5 h 7 min, giving
    /// "in 5h 07m" with the smaller unit padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "in 0s")]
    [InlineData(45, "in 45s")]
    [InlineData(-45, "45s ago")]
    [InlineData(3600 * 5 + 60 * 7, "in 5h 07m")]
    [InlineData(86400 * 10, "in 10d 00h 00m")]
    public void Relative_times_read_naturally(int seconds, string expected) =>
        Assert.Equal(expected, NotificationsListCommand.FormatRelative(TimeSpan.FromSeconds(seconds)));
}
