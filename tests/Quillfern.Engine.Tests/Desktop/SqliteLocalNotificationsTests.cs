/*
 * Exercises SqliteLocalNotifications without a scheduler: reminders outlast a reopening, are
 * delivered once, keep their texts exactly, and a damaged file does not stop scheduling. Each test
 * has its own folder and a ManualClock that moves only when told to, so due times are exact.
 * Stores opened through OpenStore share _path, so a later one reads what an earlier one wrote, and
 * Dispose closes them all.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Tests.Desktop;

public sealed class SqliteLocalNotificationsTests : IDisposable
{
    private const string Message = "Play Now to Earn More Rewards!!";
    private static readonly (float, float, float, float) Blue = (0f, 0.6f, 1f, 1f);
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qf-notify-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;
    private readonly ManualClock _clock = new(T0);
    private readonly List<string> _errors = new();
    private readonly List<SqliteLocalNotifications> _open = new();

    public SqliteLocalNotificationsTests()
    {
        _path = Path.Combine(_folder, "notifications.db");
        // The listener is static and would outlast the test if Dispose did not clear it. Only
        // lines at Error level are kept, so warnings do not affect the checks on _errors.
        Log.Listener = (level, line) => { if (level == LogLevel.Error) _errors.Add(line); };
    }

    public void Dispose()
    {
        Log.Listener = null;
        // Stores are closed before the folder is deleted, since an open database file can block
        // that. Some tests have already disposed theirs, so the store must accept a second
        // Dispose.
        foreach (var s in _open) s.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private SqliteLocalNotifications OpenStore(IDesktopNotifier? desktop = null)
    {
        var store = new SqliteLocalNotifications(_path, _clock, desktop);
        _open.Add(store);
        return store;
    }

    private static void ScheduleTenReminders(ILocalNotifications store)
    {
        for (var k = 1; k <= 10; k++)
            store.Schedule(TimeSpan.FromDays(k), "Quillfern", Message, "bell", Blue);
    }

    [Fact]
    public void Ten_reminders_survive_reopening_the_file()
    {
        // The first store is closed before the second opens, so the list below can only come from
        // the file.
        using (var first = new SqliteLocalNotifications(_path, _clock)) ScheduleTenReminders(first);

        var listed = OpenStore().ListScheduled();

        Assert.Equal(10, listed.Count);
        for (var k = 1; k <= 10; k++)
        {
            // The list is ordered by due time, so index k - 1 is the reminder for day k.
            var n = listed[k - 1];
            Assert.Equal(T0.UtcDateTime.AddDays(k), n.DueUtc);
            // Checked separately because comparing two DateTime values ignores their Kind.
            Assert.Equal(DateTimeKind.Utc, n.DueUtc.Kind);
            Assert.Equal(("Quillfern", Message, "bell", Blue, false), (n.Title, n.Message, n.SmallIcon, n.Tint, n.Delivered));
        }
        Assert.Equal(10, listed.Select(n => n.Id).Distinct().Count());
    }

    [Fact]
    public void Every_start_adds_ten_more_without_cancelling_the_earlier_ones()
    {
        using (var first = new SqliteLocalNotifications(_path, _clock)) ScheduleTenReminders(first);
        // Three hours between the starts keeps alike reminders from counting as due together, so
        // all 20 remain.
        _clock.Advance(TimeSpan.FromHours(3));
        var second = OpenStore();
        ScheduleTenReminders(second);

        var listed = second.ListScheduled();
        Assert.Equal(20, listed.Count);
        // By due time the two starts interleave: day 1, day 1 plus 3 hours, day 2 and so on.
        Assert.Equal(listed.OrderBy(n => n.DueUtc).Select(n => n.Id), listed.Select(n => n.Id));
    }

    [Fact]
    public void Due_notifications_are_delivered_once_even_after_reopening()
    {
        var desktop = new RecordingNotifier();
        var store = OpenStore(desktop);
        var raised = new List<ScheduledNotification>();
        store.Delivered += raised.Add;
        store.Schedule(TimeSpan.FromDays(1), "Quillfern", Message, "bell", Blue);
        store.Schedule(TimeSpan.FromDays(1), "Quillfern", Message, "bell", Blue);
        store.Schedule(TimeSpan.FromDays(2), "Daily Reward!", "Claim Your Daily Reward Now!!", "bell", Blue);
        store.Schedule(TimeSpan.FromDays(3), "Quillfern", Message, "bell", Blue);

        Assert.Empty(store.DeliverDue(T0.UtcDateTime.AddDays(1).AddSeconds(-1)));

        // Exactly two days on, both day 1 reminders and the one due at this instant are delivered,
        // three of the four.
        var first = store.DeliverDue(T0.UtcDateTime.AddDays(2));
        Assert.Equal(3, first.Count);
        Assert.All(first, n => Assert.True(n.Delivered));
        // The event is raised for each delivered row, the identical ones included, in the order
        // they are returned.
        Assert.Equal(first, raised);
        // Two identical reminders fell due together; the desktop shows that text once.
        Assert.Equal(new[] { ("Quillfern", Message), ("Daily Reward!", "Claim Your Daily Reward Now!!") }, desktop.Shown);

        Assert.Empty(store.DeliverDue(T0.UtcDateTime.AddDays(2)));
        store.Dispose();

        var reopened = OpenStore();
        Assert.Empty(reopened.DeliverDue(T0.UtcDateTime.AddDays(2)));
        Assert.Equal(new[] { true, true, true, false }, reopened.ListScheduled().Select(n => n.Delivered));
        // Only the reminder for day 3 was still undelivered.
        Assert.Single(reopened.DeliverDue(T0.UtcDateTime.AddDays(30)));
    }

    [Fact]
    public void A_local_time_is_compared_as_the_same_instant()
    {
        var store = OpenStore();
        store.Schedule(TimeSpan.FromHours(1), "Quillfern", Message, "bell", Blue);

        // The reminder is due at 13:00 UTC. In a zone two hours ahead, 12:59 UTC reads 14:59, so
        // comparing the clock readings without converting would deliver it too early.
        Assert.Empty(store.DeliverDue(T0.UtcDateTime.AddMinutes(59).ToLocalTime()));
        Assert.Single(store.DeliverDue(T0.UtcDateTime.AddMinutes(61).ToLocalTime()));
    }

    [Fact]
    public void Texts_are_stored_exactly_as_given()
    {
        const string title = "Robert'); DROP TABLE notifications;--";
        const string message = "Zoë \"quotes\" $(rm -rf) \n second line";
        var store = OpenStore();
        // One third has no exact short decimal form, so the tint comes back equal only if it is
        // stored with enough digits.
        store.Schedule(TimeSpan.Zero, title, message, "", (0.125f, 1f / 3f, 0f, 0.5f));

        // Read through a second store on the same file, so the values have been through the
        // database.
        var n = Assert.Single(OpenStore().ListScheduled());
        Assert.Equal((title, message, "", (0.125f, 1f / 3f, 0f, 0.5f)), (n.Title, n.Message, n.SmallIcon, n.Tint));
    }

    /// <summary>
    /// The third case has a valid 16-byte header and 8176 bytes after it, 8192 in all, so it looks
    /// like a database until its pages are read.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        System.Text.Encoding.ASCII.GetBytes("this is not a database at all, just some text that went here by mistake"),
        Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray(),
        // A database header followed by rubbish pages.
        System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(Enumerable.Repeat((byte)0xAB, 8176)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_and_scheduling_still_works(byte[] garbage)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(_path, garbage);

        var store = OpenStore();
        Assert.NotNull(store.Schedule(TimeSpan.FromDays(1), "Quillfern", Message, "bell", Blue));

        Assert.Single(store.ListScheduled());
        Assert.NotEmpty(_errors);
        var aside = Assert.Single(Directory.GetFiles(_folder, "notifications.db.corrupt-*"));
        // The bad file is kept byte for byte under a new name, not deleted or overwritten.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_that_goes_bad_while_open_is_set_aside_on_the_next_use()
    {
        var store = OpenStore();
        store.Schedule(TimeSpan.FromDays(1), "Quillfern", Message, "bell", Blue);
        store.Dispose();
        // Pooled connections can keep the file open after the store is disposed, so they are
        // dropped before it is reopened.
        SqliteConnection.ClearAllPools();
        var reopened = OpenStore();
        File.WriteAllBytes(_path, new byte[8192]); // zeroed out underneath the open store
        // Pages left in the write-ahead log could still be read in place of the zeroed ones and
        // hide the damage.
        File.Delete(_path + "-wal");

        Assert.NotNull(reopened.Schedule(TimeSpan.FromDays(2), "Quillfern", Message, "bell", Blue));
        Assert.NotEmpty(_errors);
        // The first reminder may be lost with the bad file; only the new one has to be there.
        Assert.True(reopened.ListScheduled().Count >= 1);
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        var store = OpenStore();
        store.Schedule(TimeSpan.FromDays(1), "Quillfern", Message, "bell", Blue);
        // The test creates no folder itself, so the file can exist only if the store made one.
        Assert.True(File.Exists(_path));
        Assert.Empty(_errors);
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<(string, string)> Shown { get; } = new();
        public void Show(string title, string message) => Shown.Add((title, message));
    }
}
