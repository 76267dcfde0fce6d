/*
 * Runs the daily gift inside the full play scene: a test stores a last claim time, loads the
 * scene, and reads the reward panel, coin counters, log and preferences. The device clock stands
 * still unless a test moves it, so gaps between claims are exact. Retry followed by
 * RunUntilRebuilt stands for the next visit to the start screen, where the stored time is judged
 * again. Several tests also switch the current culture between writing and reading the time,
 * because its text form depends on the language.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Progress;
using Quillfern.Scenes;
using Quillfern.Tests.Game;
using Quillfern.Tests.Services;

namespace Quillfern.Tests.Progress;

/// <summary>The play scene's daily gift, with the device clock set by the test.</summary>
public sealed class DailyRewardTests : IDisposable
{
    private static readonly DateTimeOffset Today = new(2026, 12, 24, 9, 30, 0, TimeSpan.Zero);
    private readonly GameSession _s = new(level: 1);
    private readonly ManualClock _clock = new(Today);
    /// <summary>
    /// Filled through the log listener, so that tests can tell a stored time that was read from one
    /// that was rejected with an error.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public DailyRewardTests()
    {
        // The field initialisers have already built the session, so the clock and the key deletion
        // below come after its set-up, and before any test loads the scene.
        DeviceClock.Override(_clock);
        Log.Listener = (level, text) => _log.Add((level, text));
        // A new installation: no gift was ever given (the headless game marks today's as given).
        Preferences.DeleteKey(PrefKeys.LastTime);
    }

    public void Dispose()
    {
        // The listener is static and would otherwise go on adding other tests' messages to this
        // list.
        Log.Listener = null;
        _s.Dispose();
    }

    private DateTimeOffset Now => DeviceClock.Now;
    /// <summary>
    /// Looked up on each use, because a rebuild of the scene replaces the component and a kept
    /// reference would point at the old one.
    /// </summary>
    private DailyReward Reward => _s.Runtime.World.FindFirst<DailyReward>()!;
    private bool PanelOpen => _s.Find("Canvas/RewardPanel").ActiveSelf;
    private string Counter(string path) => _s.Find(path + "/CoinCounter/Coins").GetComponent<UiText>()!.Text;
    /// <summary>
    /// Filtered by title so that other scheduled notifications do not enter the counts.
    /// </summary>
    private IReadOnlyList<ScheduledNotification> Reminders() =>
        _s.Runtime.GetService<ILocalNotifications>().ListScheduled().Where(n => n.Title == DailyReward.ReminderTitle).ToList();

    /// <summary>
    /// Goes through a real tap on the button, so it pays only if the button can be reached and
    /// accepts input.
    /// </summary>
    private void Claim() => _s.TapOn(_s.Find("Canvas/RewardPanel/Card/Claim"));

    [Fact]
    public void TheFirstLaunchOffersTheGiftAndStartsTheClockAtOnce()
    {
        _s.LoadPlayScene();

        Assert.True(PanelOpen);
        // On a new installation the day counter reads 1, so the panel shows one day's worth of
        // coins.
        Assert.Equal((1 * CoinsInterface.DailyCoins).ToString(CultureInfo.InvariantCulture), Reward.rewardText!.Text);
        // Written before any claim, in the form that reads back in every language.
        Assert.Equal(RewardClock.Format(Now), Preferences.GetString(PrefKeys.LastTime));
        // The start screen waits under it: a tap there does not start the run.
        _s.Tap(new System.Numerics.Vector2(270f, 900f));
        Assert.False(_s.Manager.GameStarted);
    }

    [Theory]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    [InlineData(3 * 86400, true)]
    [InlineData(60, false)]
    [InlineData(-3600, false)] // a claim time ahead of now: the clock was set back
    public void TheGiftIsOfferedOnlyOnceMoreThanADayHasPassed(int secondsAgo, bool offered)
    {
        // Exactly 86400 seconds is not yet enough; the gap has to be greater than a day.
        Preferences.SetString(PrefKeys.LastTime, RewardClock.Format(Now.AddSeconds(-secondsAgo)));
        _s.LoadPlayScene();
        Assert.Equal(offered, PanelOpen);
        // The gap keeps its sign: a claim an hour ahead reads as -3600. It is compared to the
        // whole second.
        Assert.Equal(secondsAgo, Reward.TotalSeconds, 0);
    }

    [Fact]
    public void ADoubleClaimPaysOnceAndSetsOneReminderForTheNextDay()
    {
        _s.LoadPlayScene();
        // Counted after loading, so the check is on what the two claims add and not on the total.
        var before = Reminders().Count;
        Claim();
        Claim();

        Assert.Equal(CoinsInterface.DailyCoins, Keeper.GetCoins());
        var reminders = Reminders();
        Assert.Equal(before + 1, reminders.Count);
        var r = reminders[^1];
        Assert.Equal(DailyReward.ReminderText, r.Message);
        Assert.Equal("bell", r.SmallIcon);
        Assert.Equal((0f, 0.6f, 1f, 1f), r.Tint);
        // The due time follows the system's real clock and not the overridden device clock, hence
        // the comparison with DateTime.UtcNow. Five minutes either way allow for the time the test
        // takes.
        Assert.InRange(r.DueUtc, DateTime.UtcNow.AddDays(1).AddMinutes(-5), DateTime.UtcNow.AddDays(1).AddMinutes(5));
        Assert.Equal(RewardClock.Format(Now), Preferences.GetString(PrefKeys.LastTime));
    }

    [Fact]
    public void ThePanelClosesThreeSecondsAndAThirdAfterTheClaimWithTheCounterAlreadyUpToDate()
    {
        _s.LoadPlayScene();
        Assert.Equal("0", Counter("Canvas/StartPanel"));
        Claim(); // the claim lands on the second frame of the tap

        Assert.Equal("100", Counter("Canvas/StartPanel"));
        Assert.Equal("100", Counter("Canvas/RewardPanel"));
        // The coins fly.
        Assert.All(Quillfern.Look.Supervisor.instance!.coinImageObjects, c => Assert.True(c.ActiveSelf));
        // These 191 frames are about 3.18 s at 60 a second, and the ten after them make 3.35 s, so
        // the closing is pinned between the two checks.
        _s.Frames((int)(3.2f * 60) - 1);
        Assert.True(PanelOpen);
        _s.Frames(10);
        Assert.False(PanelOpen);

        // The next start of the scene the same day offers nothing.
        _s.Manager.Retry();
        // The clock has not moved, so the claim just stored is zero seconds old when the scene
        // comes up again.
        _s.RunUntilRebuilt();
        Assert.False(PanelOpen);
        Assert.Equal("100", Counter("Canvas/StartPanel"));
    }

    [Fact]
    public void ALastTimeWrittenUnderAnotherLanguageThatLanguagesReadDifferentlyStartsTheClockAgainWithoutAGift()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("en-GB");
            // "02/12/2026 09:30:00": the 2nd of December in Britain, the 12th of February elsewhere.
            var british = Now.AddDays(-22).DateTime.ToString(CultureInfo.CurrentCulture);
            Preferences.SetString(PrefKeys.LastTime, british);
            // Switched before the scene loads, so the British text is read under American rules,
            // where it would be a date ten months back and would wrongly pay a gift.
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            _s.LoadPlayScene();

            Assert.False(PanelOpen);
            // The error must quote the rejected text, which is about to be overwritten with the
            // current time.
            Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains(british, StringComparison.Ordinal));
            Assert.Equal(RewardClock.Format(Now), Preferences.GetString(PrefKeys.LastTime));
            Assert.Equal(0, Keeper.GetCoins());

            // A day on, the gift comes back.
            _clock.Now = _clock.Now.AddSeconds(86401);
            // The clock now stands one second past a day after the restarted time, just enough for
            // the gift to be due.
            _s.Manager.Retry();
            _s.RunUntilRebuilt();
            Assert.True(PanelOpen);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("de-DE", -2, true)]   // "22.12.2026 09:30:00": only one day it can be
    [InlineData("de-DE", 0, false)]   // today's claim: nothing due yet
    [InlineData("ja-JP", -3, true)]   // "2026/12/21 9:30:00"
    [InlineData("en-US", -2, true)]   // "12/22/2026 9:30:00 AM": no language puts a 22nd month first
    public void ALastTimeWrittenUnderAnOldLanguageIsReadWhereEveryLanguageReadsItAlike(string language, int days, bool gift)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(language);
            // The minute taken off puts the day-0 case just before now instead of exactly on it.
            // The days that result, 21 to 24, are too large to be months, so day and month cannot
            // be swapped.
            var old = Now.AddDays(days).AddMinutes(-1).DateTime.ToString(CultureInfo.CurrentCulture);
            Preferences.SetString(PrefKeys.LastTime, old);
            // The reading language always differs from the writing one: American text is read
            // under French, the rest under American English.
            CultureInfo.CurrentCulture = new CultureInfo(language == "en-US" ? "fr-FR" : "en-US");
            _s.LoadPlayScene();

            Assert.Equal(gift, PanelOpen);
            Assert.Equal(old, Preferences.GetString(PrefKeys.LastTime)); // read as it stands, not started again
            Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error && l.Text.Contains("daily reward", StringComparison.Ordinal));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(0.5, true)]        // half an hour ahead: clocks drift; it counts as today's claim
    [InlineData(3.0, false)]       // three hours ahead: the clock was set forward for it
    [InlineData(24.0 * 400, false)]
    public void AClaimAheadOfNowBeyondASmallAllowanceStartsTheClockAgain(double hoursAhead, bool kept)
    {
        var ahead = RewardClock.Format(Now.AddHours(hoursAhead));
        Preferences.SetString(PrefKeys.LastTime, ahead);
        _s.LoadPlayScene();

        Assert.False(PanelOpen);
        Assert.Equal(kept ? ahead : RewardClock.Format(Now), Preferences.GetString(PrefKeys.LastTime));
        Assert.Equal(!kept, _log.Any(l => l.Level == LogLevel.Error && l.Text.Contains("lies ahead of now", StringComparison.Ordinal)));

        // A day on the gift is due again, not held back until the far date.
        _clock.Now = _clock.Now.AddHours(hoursAhead > 1 ? 24.01 : 24.6);
        // A claim kept at half an hour ahead is now 24.1 h old. A restarted one is 24.01 h old, 36
        // seconds past a day.
        _s.Manager.Retry();
        _s.RunUntilRebuilt();
        Assert.True(PanelOpen);
    }

    [Fact]
    public void ALastTimeInTheDevicesOwnPatternIsStillRead()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("en-GB");
            // Written and read under the same culture, two days back, so the gap comes out at
            // 172800 seconds.
            Preferences.SetString(PrefKeys.LastTime, Now.AddDays(-2).DateTime.ToString(CultureInfo.CurrentCulture));
            _s.LoadPlayScene();
            Assert.True(PanelOpen);
            Assert.Equal(2 * 86400, Reward.TotalSeconds, 0);
            Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error && l.Text.Contains("daily", StringComparison.OrdinalIgnoreCase));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void TheAutopilotClaimsTheGiftOfANewInstallationAndThenPlaysTheLevel()
    {
        _s.LoadPlayScene();
        Assert.True(PanelOpen);
        var pilot = new Quillfern.Player.Autopilot(_s.Input);
        var gm = _s.Manager;
        // Stops at the end of the run or after 5400 frames, 90 s of play. BeforeFrame has to come
        // before the frame it steers.
        for (var i = 0; i < 60 * 90 && !gm.GameEnded; i++)
        {
            pilot.BeforeFrame();
            _s.Frames(1);
        }
        Assert.True(gm.GameEnded && gm.GameStarted, "level 1 was not won");
        // The gift plus the 50 coins that winning the level pays.
        Assert.Equal(CoinsInterface.DailyCoins + 50, Keeper.GetCoins());
        Assert.False(PanelOpen);
    }

    [Fact]
    public void TheBackKeyOverTheGiftAsksAboutQuittingAndLeavesTheGiftWaitingForItsClaim()
    {
        _s.LoadPlayScene();
        Menus.MenuSession.Back(_s);
        Assert.True(PanelOpen);
        Assert.True(_s.Manager.ExitPanel!.ActiveSelf); // the start screen's question, over the gift
        // The question stops time while it is open, and the second press has to set the scale back
        // to 1.
        Assert.Equal(0f, Engine.Timing.Time.TimeScale);
        Menus.MenuSession.Back(_s);
        Assert.False(_s.Manager.ExitPanel!.ActiveSelf);
        Assert.True(PanelOpen);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }
}
