using Microsoft.Data.Sqlite;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Tests.Desktop;

/// <summary>Reminders handed to a desktop scheduler, with the store as the one record.</summary>
[Collection(RunsAlone.Name)] // writes fake programs and starts them
public sealed class ReminderHandoffTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qf-handoff-" + Guid.NewGuid().ToString("N"));
    private readonly FakePrograms _programs = new();
    private readonly ManualClock _clock = new(T0);

    public void Dispose()
    {
        _programs.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_folder, "notifications.db");

    private sealed class TimerLog : IReminderScheduler
    {
        public bool IsAvailable { get; init; } = true;
        public List<(long Id, TimeSpan Delay, string Title, string Message)> Timers { get; } = new();

        public string? Schedule(long id, TimeSpan delay, string title, string message)
        {
            Timers.Add((id, delay, title, message));
            return $"reminder-{id}.timer";
        }
    }

    private static void Start(SqliteLocalNotifications store)
    {
        for (var k = 1; k <= 10; k++)
            store.Schedule(TimeSpan.FromDays(k), "Quillfern", "Play Now to Earn More Rewards!!", "bell", (0f, 0.6f, 1f, 1f));
    }

    [Theory]
    [InlineData(5, 10)]   // two starts five minutes apart: each day's pair shows once
    [InlineData(120, 20)] // two hours apart: they do not fall due together
    public void Two_starts_leave_twenty_scheduled_and_alike_reminders_due_together_share_one_timer(int minutesApart, int timers)
    {
        var desktop = new TimerLog();
        using var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: desktop);
        Start(store);
        _clock.Advance(TimeSpan.FromMinutes(minutesApart));
        Start(store);

        var all = store.ListScheduled();
        Assert.Equal(20, all.Count);
        Assert.All(all, n => Assert.True(n.OnDesktop));
        Assert.Equal(timers, desktop.Timers.Count);
        Assert.Equal(timers, all.Count(n => n.Handoff!.StartsWith(ScheduledNotification.TimerPrefix)));
        Assert.Equal(TimeSpan.FromDays(1), desktop.Timers[0].Delay);

        // The desktop showed them; the game only marks them done, and shows nothing twice.
        var shown = new List<ScheduledNotification>();
        store.Delivered += shown.Add;
        Assert.Empty(store.DeliverDue(T0.UtcDateTime.AddDays(11)));
        Assert.Empty(shown);
        Assert.All(store.ListScheduled(), n => Assert.True(n.Delivered));
    }

    [Fact]
    public void Without_a_scheduler_reminders_stay_in_the_game()
    {
        using var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: new TimerLog { IsAvailable = false });
        Start(store);
        Assert.All(store.ListScheduled(), n => Assert.Null(n.Handoff));
        Assert.Single(store.DeliverDue(T0.UtcDateTime.AddDays(1)));
    }

    [Fact]
    public void A_store_from_before_the_timers_opens_and_keeps_its_reminders_in_the_game()
    {
        Directory.CreateDirectory(_folder);
        using (var db = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "CREATE TABLE notifications(id INTEGER PRIMARY KEY, due_utc TEXT, title TEXT, message TEXT, icon TEXT, tint TEXT, delivered INTEGER);" +
                "INSERT INTO notifications VALUES (1, '2024-05-02T12:00:00.0000000Z', 'Quillfern', 'Old one', 'bell', '0,0.6,1,1', 0);";
            cmd.ExecuteNonQuery();
        }
        using var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: new TimerLog());
        var old = Assert.Single(store.ListScheduled());
        Assert.Null(old.Handoff);
        Assert.NotNull(store.Schedule(TimeSpan.FromDays(1), "Quillfern", "New one", "bell", (1f, 1f, 1f, 1f))!.Handoff);
    }

    [Fact]
    public void Systemd_run_gets_a_transient_user_timer_that_starts_notify_send_with_the_texts_as_arguments()
    {
        if (OperatingSystem.IsWindows()) return;
        var systemdRun = _programs.Recorder("systemd-run");
        _programs.Recorder("systemctl");
        var notifySend = _programs.Recorder("notify-send");
        var scheduler = new SystemdRunScheduler("Quillfern", StorePath, _programs.Find);
        Assert.True(scheduler.IsAvailable);

        const string message = "Play $(id) `now`; really";
        var timer = scheduler.Schedule(7, TimeSpan.FromDays(1), "-Quillfern", message);

        var args = _programs.Arguments("systemd-run");
        Assert.Equal(new[] { "--user", "show-environment" }, _programs.Arguments("systemctl"));
        Assert.NotNull(timer);
        Assert.EndsWith("-7.timer", timer);
        Assert.Contains("--user", args);
        Assert.Contains("--on-active=86400s", args);
        Assert.Equal(new[] { "--", notifySend, "--app-name=Quillfern", "--", "-Quillfern", message }, args[Array.IndexOf(args, "--")..]);
        _ = systemdRun;
    }

    [Fact]
    public void Without_a_user_service_manager_there_is_no_scheduler()
    {
        if (OperatingSystem.IsWindows()) return;
        _programs.Recorder("systemd-run");
        _programs.Recorder("systemctl", exitCode: 1);
        _programs.Recorder("notify-send");
        Assert.False(new SystemdRunScheduler("Quillfern", StorePath, _programs.Find).IsAvailable);
    }

    [SkippableFact]
    public void A_reminder_reaches_this_desktops_scheduler()
    {
        var scheduler = new SystemdRunScheduler("Quillfern test", StorePath + "-real");
        Skip.IfNot(scheduler.IsAvailable, "No user systemd with systemd-run and notify-send on this machine.");
        var timer = scheduler.Schedule(1, TimeSpan.FromHours(6), "Quillfern test", "A reminder the test removes again");
        Assert.NotNull(timer);
        try
        {
            var listed = DesktopPrograms.Run(DesktopPrograms.Find("systemctl")!, new[] { "--user", "list-timers", "--all", "--no-legend" }, TimeSpan.FromSeconds(5));
            Assert.Contains(timer, listed?.Output ?? "");
        }
        finally
        {
            DesktopPrograms.Run(DesktopPrograms.Find("systemctl")!, new[] { "--user", "stop", timer! }, TimeSpan.FromSeconds(5));
        }
    }
}
