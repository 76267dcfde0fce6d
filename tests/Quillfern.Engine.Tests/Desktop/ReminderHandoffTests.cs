/*
 * Exercises the handing of reminders from SqliteLocalNotifications to a scheduler, and
 * SystemdTimerScheduler itself. The store tests use TimerLog, a scheduler kept in memory, and a
 * ManualClock that starts at T0; handing over happens in the background, so they call Settle
 * before they look at handoffs or timers. The systemd tests run the scheduler over FakePrograms
 * scripts, then read the unit files it wrote and the calls the scripts logged. The last test talks
 * to the machine's real user manager and is skipped where there is none.
 */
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
        // A test that never opened a store has no folder to delete; the DirectoryNotFoundException
        // this gives is an IOException, so it is swallowed here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_folder, "notifications.db");

    /// <summary>
    /// Timers keeps each Schedule call for good, while Holding is what the desktop has at the
    /// moment: Schedule adds to it and Cancel takes away. Tests also fill Holding directly to set
    /// up timers left from an earlier run.
    /// </summary>
    private sealed class TimerLog : IReminderScheduler
    {
        public bool IsAvailable { get; init; } = true;
        public List<(long Id, DateTime Due, string Title, string Message)> Timers { get; } = new();
        public Dictionary<long, string> Holding { get; } = new();
        public List<string> Cancelled { get; } = new();

        /// <summary>Set, each Schedule waits on it: a desktop program that takes its time.</summary>
        public ManualResetEventSlim? Gate { get; init; }

        public string? Schedule(long id, DateTime dueUtc, string title, string message)
        {
            // The wait is outside the lock, so Held and Cancel still answer while a Schedule call
            // is held up. It gives up after 30 seconds, so a gate that is never opened cannot
            // block for ever.
            Gate?.Wait(TimeSpan.FromSeconds(30));
            lock (Timers)
            {
                Timers.Add((id, dueUtc, title, message));
                // The timer's name comes from the reminder's id, so id 1 gives "reminder-1.timer";
                // expected values further down are built on this.
                return Holding[id] = $"reminder-{id}.timer";
            }
        }

        /// <summary>
        /// Returns a copy, so the caller can go through it and call Cancel without changing what it
        /// is reading.
        /// </summary>
        public IReadOnlyDictionary<long, string> Held() { lock (Timers) return new Dictionary<long, string>(Holding); }

        public void Cancel(string timer)
        {
            lock (Timers)
            {
                Cancelled.Add(timer);
                // The matching keys are collected into a list first, because the loop removes from
                // the dictionary being searched.
                foreach (var k in Holding.Where(h => h.Value == timer).Select(h => h.Key).ToList()) Holding.Remove(k);
            }
        }

        public string State(string timer) => Holding.ContainsValue(timer) ? "waiting" : "gone";
    }

    /// <summary>
    /// Wait returns false on a timeout, which fails the assertion, so a stuck handoff ends the test
    /// instead of hanging it.
    /// </summary>
    private static void Settle(SqliteLocalNotifications store) => Assert.True(store.HandoffsSettled.Wait(TimeSpan.FromSeconds(30)));

    /// <summary>
    /// Plays one start of the game: ten reminders with the same text, due one to ten days from the
    /// clock's present time. It settles before returning, so a following start finds the timers of
    /// this one already in place.
    /// </summary>
    private static void Start(SqliteLocalNotifications store)
    {
        for (var k = 1; k <= 10; k++)
            store.Schedule(TimeSpan.FromDays(k), "Quillfern", "Play Now to Earn More Rewards!!", "bell", (0f, 0.6f, 1f, 1f));
        Settle(store);
    }

    /// <summary>
    /// Each start adds ten rows. At 5 minutes apart, the second row for a day falls due 5 minutes
    /// after the first and shares its timer, giving 20 rows and 10 timers; at 120 minutes each row
    /// gets its own, giving 20 timers.
    /// </summary>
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
        // OnDesktop is true for a row that shares another's timer as well, but only a row with its
        // own timer has a handoff starting with TimerPrefix. In the 5 minute case that is 10 of
        // the 20 rows.
        Assert.Equal(timers, all.Count(n => n.Handoff!.StartsWith(ScheduledNotification.TimerPrefix)));
        // A shared timer keeps the due time of the earlier reminder.
        Assert.Equal(T0.UtcDateTime.AddDays(1), desktop.Timers[0].Due);

        // The desktop showed them; the game only marks them done, and shows nothing twice.
        var shown = new List<ScheduledNotification>();
        store.Delivered += shown.Add;
        // The latest reminder is due 10 days and 2 hours after T0 at most, so at 11 days all 20
        // are past due and an empty result means the game held back each one.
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
        // A reminder is due at its exact due time, not only after it, so the first of the ten is
        // delivered here and the other nine are still ahead.
        Assert.Single(store.DeliverDue(T0.UtcDateTime.AddDays(1)));
    }

    [Fact]
    public void A_store_from_before_the_timers_opens_and_keeps_its_reminders_in_the_game()
    {
        Directory.CreateDirectory(_folder);
        // Pooling is off so that closing this connection really lets go of the file before the
        // store opens it.
        using (var db = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // This table has no handoff column, so the store has to cope with its absence on
            // opening. The row is due one day after T0, so it is still pending.
            cmd.CommandText =
                "CREATE TABLE notifications(id INTEGER PRIMARY KEY, due_utc TEXT, title TEXT, message TEXT, icon TEXT, tint TEXT, delivered INTEGER);" +
                "INSERT INTO notifications VALUES (1, '2024-05-02T12:00:00.0000000Z', 'Quillfern', 'Old one', 'bell', '0,0.6,1,1', 0);";
            cmd.ExecuteNonQuery();
        }
        using var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: new TimerLog());
        var old = Assert.Single(store.ListScheduled());
        // The old row stays with the game although a scheduler is available: opening the store
        // does not hand over rows that had no handoff.
        Assert.Null(old.Handoff);
        var added = store.Schedule(TimeSpan.FromDays(1), "Quillfern", "New one", "bell", (1f, 1f, 1f, 1f))!;
        Settle(store);
        // The handoff is recorded after Schedule has returned, so the row is read again by its id
        // rather than taken from the returned value.
        Assert.NotNull(store.ListScheduled().Single(n => n.Id == added.Id).Handoff);
    }

    [Fact]
    public void Scheduling_returns_while_the_desktop_program_still_runs_and_the_store_stays_usable_meanwhile()
    {
        // Declared before the store and so disposed after it, since a background Schedule call may
        // still be waiting on the gate while the store closes.
        using var gate = new ManualResetEventSlim(false);
        var desktop = new TimerLog { Gate = gate };
        using var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: desktop);

        // The program is held until the test lets it go: nothing here may wait for it.
        var claimed = store.Schedule(TimeSpan.FromDays(1), "Daily Reward!", "Claim Your Daily Reward Now!!", "bell", (0f, 0.6f, 1f, 1f));
        Assert.NotNull(claimed);
        // The returned reminder has no handoff yet, because the scheduler has not answered.
        Assert.Null(claimed.Handoff);
        Assert.Single(store.ListScheduled());
        Assert.Empty(store.DeliverDue(T0.UtcDateTime));
        Assert.NotNull(store.Schedule(TimeSpan.FromDays(2), "Quillfern", "Later", "bell", (1f, 1f, 1f, 1f)));
        // Proves that the calls above ran while the handoff was still pending; otherwise they
        // would show nothing about waiting.
        Assert.False(store.HandoffsSettled.IsCompleted);

        gate.Set();
        Settle(store);
        Assert.Equal(2, desktop.Timers.Count);
        Assert.All(store.ListScheduled(), n => Assert.StartsWith(ScheduledNotification.TimerPrefix, n.Handoff));
    }

    [Fact]
    public void Closing_waits_for_a_reminder_still_on_its_way_to_the_desktop()
    {
        var desktop = new TimerLog();
        // There is no Settle here on purpose: the end of this block disposes the store straight
        // after Schedule, and the handoff must be recorded by then.
        using (var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: desktop))
            store.Schedule(TimeSpan.FromDays(1), "Daily Reward!", "Claim Your Daily Reward Now!!", "bell", (0f, 0.6f, 1f, 1f));
        // Opened without a scheduler, so the handoff read back can only have been written by the
        // first store.
        using var reopened = new SqliteLocalNotifications(StorePath, _clock);
        Assert.Equal("timer:reminder-1.timer", Assert.Single(reopened.ListScheduled()).Handoff);
    }

    /// <summary>
    /// The word "none" is turned into a database null by the test, and a null timer means the
    /// desktop holds nothing for reminder 1. The last text is shown when the case fails.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Reconciled => new()
    {
        // row's handoff, timer the desktop holds, expected handoff after opening, what happened
        { "none", "reminder-1.timer", "timer:reminder-1.timer", "made just before a kill: recorded, so the game does not show it too" },
        { "timer:reminder-1.timer", null, null, "its timer is gone: the game shows it" },
        { "timer:reminder-1.timer", "reminder-1.timer", "timer:reminder-1.timer", "both agree: unchanged" },
        { "none", null, null, "in the game all along: unchanged" },
    };

    [Theory]
    [MemberData(nameof(Reconciled))]
    public void Opening_makes_the_store_and_the_desktops_timers_agree(string handoff, string? held, string? expected, string why)
    {
        // Opened without a scheduler, so row 1 is written with no handoff and SetHandoff can then
        // put it into the state under test.
        using (var first = new SqliteLocalNotifications(StorePath, _clock))
            first.Schedule(TimeSpan.FromDays(1), "Daily Reward!", "Claim Your Daily Reward Now!!", "bell", (0f, 0.6f, 1f, 1f));
        SetHandoff(1, handoff == "none" ? null : handoff);
        var desktop = new TimerLog();
        // Set directly rather than through Schedule, as if the timer had been made by an earlier
        // run.
        if (held != null) desktop.Holding[1] = held;
        desktop.Holding[99] = "reminder-99.timer"; // a timer whose reminder the store no longer has

        using var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: desktop);
        Settle(store);

        // Assert.True is used because it takes a message, so a failure says which case went wrong.
        Assert.True(expected == Assert.Single(store.ListScheduled()).Handoff, why);
        // In each case only the timer without a row is cancelled; the one for reminder 1, when
        // held, is left alone.
        Assert.Equal(new[] { "reminder-99.timer" }, desktop.Cancelled);
        // Whoever holds it shows it once: the game only when no timer does.
        _clock.Advance(TimeSpan.FromDays(2));
        // The reminder was due after one day and the clock is now at two, so it is overdue whoever
        // holds it. The game returns it only when no timer does, and the second call below finds
        // nothing in either case.
        Assert.Equal(expected == null ? 1 : 0, store.DeliverDue(_clock.GetUtcNow().UtcDateTime).Count);
        Assert.Empty(store.DeliverDue(_clock.GetUtcNow().UtcDateTime));
    }

    [Fact]
    public void The_store_stays_bounded_shown_reminders_go_after_two_days_and_replaced_ones_at_once()
    {
        // Shared by both stores below, so the timers outlive the closing of the first store as
        // real desktop timers would.
        var desktop = new TimerLog();
        using (var store = new SqliteLocalNotifications(StorePath, _clock, scheduler: desktop))
        {
            // Five starts minutes apart: each day keeps its first reminder (the timer's) and the newest.
            for (var i = 0; i < 5; i++)
            {
                Start(store);
                _clock.Advance(TimeSpan.FromMinutes(5));
            }
            // The starts fall at 0, 5, 10, 15 and 20 minutes and schedule 50 reminders. Each day
            // keeps the ones from minute 0 and minute 20, so 10 days leave 20 rows, and the four
            // later starts add no timers.
            Assert.Equal(20, store.ListScheduled().Count);
            Assert.Equal(10, desktop.Timers.Count);
            // The loop has already moved the clock by 25 minutes, so it now stands at T0 plus 3
            // days, 12 hours and 25 minutes.
            _clock.Advance(TimeSpan.FromDays(3.5));
            Assert.Empty(store.DeliverDue(_clock.GetUtcNow().UtcDateTime)); // days 1 to 3 were the desktop's to show
        }

        using (var reopened = new SqliteLocalNotifications(StorePath, _clock, scheduler: desktop))
        {
            Settle(reopened);
            // Day 1 is past by more than two days: its rows and its fired timer are gone; days 2 and 3 stay a little.
            var left = reopened.ListScheduled();
            // The two rows of day 1 are about 2 days and 12 hours overdue and are dropped, leaving
            // 18. Those of day 2 are only about 1 day and 12 hours overdue, so they stay.
            Assert.Equal(18, left.Count);
            Assert.DoesNotContain(left, n => n.DueUtc < T0.UtcDateTime.AddDays(1.5));
            Assert.Equal(new[] { "reminder-1.timer" }, desktop.Cancelled);
        }
    }

    [Fact]
    public void Without_a_desktop_timer_alike_reminders_are_bounded_too()
    {
        using var store = new SqliteLocalNotifications(StorePath, _clock);
        // The clock stands still, so 300 calls are made in all and the 30 reminders for a given
        // day have the same text and the same due time.
        for (var i = 0; i < 30; i++) Start(store);
        Assert.Equal(20, store.ListScheduled().Count);
        _clock.Advance(TimeSpan.FromDays(1));
        // Compares distinct texts, so it requires that something is due and that it is all one
        // message, not a number of rows.
        Assert.Single(store.DeliverDue(_clock.GetUtcNow().UtcDateTime).Select(n => n.Message).Distinct());
    }

    /// <summary>
    /// Writes to the file directly, past the store, to stage a state the store would then find on
    /// opening. An id with no row changes nothing and gives no error.
    /// </summary>
    private void SetHandoff(long id, string? handoff)
    {
        using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE notifications SET handoff = $h WHERE id = $id;";
        // A null parameter value has to be passed as DBNull.
        cmd.Parameters.AddWithValue("$h", (object?)handoff ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    private string UnitFolder => Path.Combine(_folder, "units");

    /// <summary>
    /// Find sees only scripts in the fake folder, so these tests do not reach the real systemctl,
    /// and a program counts as missing until the test has written it. Units go to a folder under
    /// the test's own, not to the user's. The icon path has a space to exercise quoting.
    /// </summary>
    private SystemdTimerScheduler Timers(string? program = null) =>
        new("Quillfern", "quillfern-reminder-", StorePath, _programs.Find, UnitFolder, icon: () => "/opt/quill fern/icon.png", program: program);

    [Fact]
    public void A_reminder_becomes_an_enabled_persistent_user_timer_that_starts_notify_send_with_the_icon()
    {
        if (OperatingSystem.IsWindows()) return;
        _programs.Logger("systemctl");
        var notifySend = _programs.Recorder("notify-send");
        var scheduler = Timers(program: "/usr/lib/quillfern/Quillfern");
        Assert.True(scheduler.IsAvailable);

        // Holds the characters with a meaning in a unit file. In ExecStart below, "$" becomes
        // "$$", "%" becomes "%%", and the double quote and the backslash each get a backslash in
        // front; the backticks and the semicolon stay as they are inside the quotes.
        const string message = "Play $(id) `now`; 100% \"really\" \\ yes";
        var timer = scheduler.Schedule(7, new DateTime(2027, 1, 4, 15, 30, 5, DateTimeKind.Utc), "-Quillfern", message);

        Assert.NotNull(timer);
        Assert.EndsWith("-7.timer", timer);
        Assert.StartsWith("quillfern-reminder-", timer);
        // The order matters: systemd has to reload before it can enable a unit file that was just
        // written. The availability question, show-environment, appears once although the
        // scheduler was both asked for IsAvailable and used.
        Assert.Equal(new[] { "--user show-environment", "--user daemon-reload", "--user enable --now " + timer }, _programs.Calls("systemctl"));
        var timerUnit = File.ReadAllText(Path.Combine(UnitFolder, timer));
        Assert.Contains("OnCalendar=2027-01-04 15:30:05 UTC\n", timerUnit);
        // With Persistent, systemd starts a timer that came due while the machine was off as soon
        // as it is active again.
        Assert.Contains("Persistent=true\n", timerUnit);
        Assert.Contains("WantedBy=timers.target\n", timerUnit);
        var service = File.ReadAllText(Path.Combine(UnitFolder, timer.Replace(".timer", ".service")));
        // systemd skips the service when this path is gone, so a removed game shows no more
        // reminders.
        Assert.Contains("ConditionPathExists=/usr/lib/quillfern/Quillfern\n", service);
        Assert.Contains(
            $"ExecStart=\"{notifySend}\" \"--app-name=Quillfern\" \"--icon=/opt/quill fern/icon.png\" \"--\" \"-Quillfern\" " +
            "\"Play $$(id) `now`; 100%% \\\"really\\\" \\\\ yes\"\n", service);
        Assert.Equal(new Dictionary<long, string> { [7] = timer }, scheduler.Held());
    }

    [Fact]
    public void A_timer_the_user_manager_refuses_leaves_no_unit_behind_and_cancelling_removes_one()
    {
        if (OperatingSystem.IsWindows()) return;
        // The first argument is "--user" and the second is the verb, so only enabling fails while
        // the reload still succeeds.
        _programs.Logger("systemctl", """case "$2" in enable) exit 1;; *) exit 0;; esac""");
        _programs.Recorder("notify-send");
        var scheduler = Timers();
        Assert.Null(scheduler.Schedule(1, T0.UtcDateTime.AddDays(1), "Quillfern", "Refused"));
        Assert.False(Directory.EnumerateFiles(UnitFolder).Any());

        // Replaces the script with one that accepts everything. The log of calls is not cleared
        // and still holds those of the refused timer.
        _programs.Logger("systemctl");
        var timer = scheduler.Schedule(2, T0.UtcDateTime.AddDays(1), "Quillfern", "Taken")!;
        // One reminder is two files, the timer and the service it starts.
        Assert.Equal(2, Directory.EnumerateFiles(UnitFolder).Count());
        scheduler.Cancel(timer);
        Assert.Empty(Directory.EnumerateFiles(UnitFolder));
        Assert.Contains("--user disable --now " + timer, _programs.Calls("systemctl"));
        Assert.Equal("gone", scheduler.State(timer));
        // Only this store's own timers are touched.
        scheduler.Cancel("../../etc/passwd.timer");
        Assert.DoesNotContain(_programs.Calls("systemctl"), c => c.Contains("passwd"));
    }

    [Theory]
    [InlineData("LoadState=loaded\nActiveState=active\nSubState=waiting\nLastTriggerUSec=n/a", "waiting")]
    [InlineData("LoadState=loaded\nActiveState=active\nSubState=elapsed\nLastTriggerUSec=Mon 2027-01-04 15:30:05 UTC", "fired")]
    [InlineData("LoadState=loaded\nActiveState=inactive\nSubState=dead\nLastTriggerUSec=n/a", "inactive")]
    [InlineData("LoadState=not-found\nActiveState=inactive\nSubState=dead", "not loaded")]
    public void The_state_of_a_timer_reads_from_the_user_manager(string shown, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // Only "show" prints the properties; other verbs succeed silently. Newlines are written as
        // \n for the shell's printf to expand, and since the text is its format string, a new case
        // must not hold a percent sign or a single quote.
        _programs.Logger("systemctl", $"[ \"$2\" = show ] && printf '{shown.Replace("\n", "\\n")}\\n'; exit 0");
        _programs.Recorder("notify-send");
        var scheduler = Timers();
        var timer = scheduler.Schedule(3, T0.UtcDateTime.AddDays(1), "Quillfern", "State")!;
        Assert.Equal(expected, scheduler.State(timer));
    }

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("a/b")]
    [InlineData("dot.ted")]
    public void A_unit_prefix_that_systemd_would_not_take_is_refused(string prefix)
    {
        // The constructor itself throws, so no fake programs are needed.
        Assert.Throws<ArgumentException>(() => new SystemdTimerScheduler("Quillfern", prefix, StorePath, _programs.Find, UnitFolder));
    }

    [Fact]
    public void Without_a_user_service_manager_there_is_no_scheduler()
    {
        if (OperatingSystem.IsWindows()) return;
        // Both programs are present, so only the failing answer from systemctl can make the
        // scheduler unavailable.
        _programs.Logger("systemctl", "exit 1");
        _programs.Recorder("notify-send");
        Assert.False(Timers().IsAvailable);
    }

    [SkippableFact]
    public void A_reminder_reaches_this_desktops_user_manager_as_a_persistent_timer()
    {
        // The program lookup and unit folder are left at their defaults, so this works on the real
        // session of whoever runs the tests.
        var scheduler = new SystemdTimerScheduler("Quillfern test", "quillfern-test-reminder", StorePath + "-real");
        Skip.IfNot(scheduler.IsAvailable, "No user systemd with systemctl and notify-send on this machine.");
        // Six hours ahead, so the timer does not fire while the test is looking at it.
        var timer = scheduler.Schedule(1, DateTime.UtcNow.AddHours(6), "Quillfern test", "A reminder the test removes again");
        Assert.NotNull(timer);
        try
        {
            var listed = DesktopPrograms.Run(DesktopPrograms.Find("systemctl")!, new[] { "--user", "list-timers", "--all", "--no-legend" }, TimeSpan.FromSeconds(5));
            // A run that gave no result counts as empty output and fails here as a missing timer.
            Assert.Contains(timer, listed?.Output ?? "");
            Assert.Equal("waiting", scheduler.State(timer));
        }
        finally
        {
            // Runs even when an assertion above fails, so the test leaves no timer behind in the
            // user's session.
            scheduler.Cancel(timer!);
        }
        Assert.Equal("gone", scheduler.State(timer));
    }
}
