/*
 * Drives the death panel's continue and skip through adverts that the test closes itself, and
 * checks what the press leaves behind. The usual order is to load the scene, die on a platform,
 * press, step a frame so that the advert is showing, close it and run until the scene has been
 * loaded again. Between press and close the game holds _is_ads_showing and a static callback, and
 * both must be clear again if the press comes to nothing. Results are read from state that
 * outlives the scene: static fields of GameManager and PrefabSpawner, and the level number in
 * Preferences.
 */
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Progress;
using Quillfern.Scenes;

namespace Quillfern.Tests.Ads;

/// <summary>Continue and skip for an advert, through the headless host with the built-in network closed by the test.</summary>
public sealed class ContinueAndSkipTests
{
    /// <summary>
    /// Tail of three of the expected log lines, which are compared whole, so it has to match the
    /// game's text exactly.
    /// </summary>
    private const string Digits = "0123456789";

    /// <summary>
    /// Runs until the advert is both watched to its end and closable, because Close returns false
    /// before that point. An advert must already be showing, hence the frame stepped after a press
    /// at the call sites. The 5 s limit leaves room for the 2 s rewarded advert. The game acts on
    /// the close in later frames, so callers have to run on before they check the outcome.
    /// </summary>
    private static void WatchToTheEndAndClose(AdvertSession s)
    {
        var ad = s.Network.Showing ?? throw new InvalidOperationException("No advert is showing.");
        Assert.True(s.Game.RunUntil(() => ad.WatchedToEnd && ad.CanClose, 5f));
        Assert.True(ad.Close());
    }

    [Fact]
    public void A_rewarded_continue_pauses_the_game_and_resumes_from_the_reached_platform()
    {
        using var s = new AdvertSession();
        s.StartReady();
        s.DieOn(platform: 2);
        var dying = PrefabSpawner.Instance;
        // The death panel's own control, as a click on it does.
        s.Game.Runtime.World.Find("diePanel/ContinueButton")!.GetComponent<UiButton>()!.Click();
        Assert.True(s.Manager._is_ads_showing);
        s.Game.Frames(1);
        Assert.Equal(ShowingAdKind.Rewarded, s.Network.Showing!.Kind);

        // While it shows, the game's frames stand still: the death countdown does not run out.
        var frame = s.Game.Runtime.Clock.FrameCount;
        var countdown = s.Manager.TimeGoBackNumber!.Text;
        // The host's time moves on here while the clock counts the game's own frames, so an
        // unchanged count shows the pause. 1.5 s is still within the 2 s advert.
        s.Game.Host.RunSeconds(1.5f);
        Assert.Equal(frame, s.Game.Runtime.Clock.FrameCount);
        Assert.Equal(countdown, s.Manager.TimeGoBackNumber.Text);

        WatchToTheEndAndClose(s);
        s.RunUntilReloaded();
        Assert.NotSame(dying, PrefabSpawner.Instance);
        Assert.True(GameManager._is_incomplete_level);
        // The index given to DieOn comes back as the start of the new track; it crosses the reload
        // in a static field.
        Assert.Equal(2, PrefabSpawner.starting_platform);
        Assert.True(s.Manager.ContinuePanel!.ActiveSelf);
        Assert.False(s.Manager.StartPanel!.ActiveSelf);
        Assert.Null(GameManager.call_back_delegate);

        // Filtering keeps the log's order and its repeats, so the comparison below checks both the
        // sequence and that each line was written once, while other log lines are ignored.
        var expected = new[]
        {
            "Video Ads Clicked ========================================",
            "Video Ads Show ========================================",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 1 Reward==== " + Digits,
            "HandleRewardedAdClosed event received ==== " + Digits,
            "Delegate Called ===== " + Digits,
        };
        Assert.Equal(expected, s.Lines.Where(l => expected.Contains(l)));
    }

    [Fact]
    public void A_second_press_of_continue_or_skip_while_the_advert_shows_does_nothing()
    {
        using var s = new AdvertSession();
        s.StartReady();
        s.DieOn();
        s.Manager.Continue_Game();
        var registered = GameManager.call_back_delegate;
        // Counted after the first press, so only a request made by the two presses below could
        // change the pair.
        var loads = (s.Network.RewardedLoads, s.Network.InterstitialLoads);
        s.Manager.Continue_Game();
        s.Manager.SkipLevel();
        s.Game.Frames(1);
        Assert.Equal(registered, GameManager.call_back_delegate);
        Assert.Equal(loads, (s.Network.RewardedLoads, s.Network.InterstitialLoads));
        Assert.Equal(1, s.Count("Video Ads Clicked ========================================"));
        Assert.Equal(0, s.Count("Interstitial Ads Clicked========================================"));
    }

    [Fact]
    public void With_both_ready_continue_uses_the_rewarded_advert_and_the_interstitial_stays_ready()
    {
        using var s = new AdvertSession();
        s.StartReady();
        s.DieOn();
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        Assert.Equal(ShowingAdKind.Rewarded, s.Network.Showing!.Kind);
        // The two flags show which advert was used up: the rewarded one is spent by the show, the
        // interstitial is untouched.
        Assert.True(s.Ads._is_interstitial_loaded);
        Assert.False(s.Ads._is_rewarded_loaded);
    }

    /// <summary>
    /// Closing early means after 0.5 s of the 2 s advert, before the countdown has ended; withheld
    /// makes the network give no reward at all. In the third row the reward does come, but one
    /// frame after the close, which is too late to count.
    /// </summary>
    [Theory]
    //           timing                        early  withheld  continues
    [InlineData(RewardTiming.AtCountdownEnd, false, false, true)]
    [InlineData(RewardTiming.WithClose, false, false, true)]
    [InlineData(RewardTiming.FrameAfterClose, false, false, false)]
    [InlineData(RewardTiming.AtCountdownEnd, true, false, false)]
    [InlineData(RewardTiming.AtCountdownEnd, false, true, false)]
    public void A_rewarded_continue_counts_only_a_reward_handled_by_the_end_of_the_close_frame(
        RewardTiming timing, bool closeEarly, bool withheld, bool continues)
    {
        using var s = new AdvertSession();
        s.Network.Options.RewardTiming = timing;
        s.Network.Options.Faults.RewardWithheld = withheld;
        s.StartReady();
        s.DieOn(platform: 1);
        var dying = PrefabSpawner.Instance;
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        if (closeEarly)
        {
            s.Game.Host.RunSeconds(0.5f);
            Assert.True(s.Network.Showing!.Close());
        }
        else WatchToTheEndAndClose(s);
        // Three frames also cover a reward that arrives the frame after the close, so a late one
        // has had its chance to act before the checks. If the reload already happens in these
        // frames, RunUntilReloaded still passes, since it compares with the track builder held
        // since the death.
        s.Game.Frames(3);
        Assert.Null(GameManager.call_back_delegate);
        if (continues)
        {
            s.RunUntilReloaded();
            Assert.Equal(1, PrefabSpawner.starting_platform);
            return;
        }
        // No reward in time: the panel stays, the guard is clear, and the next press works once an advert is ready.
        Assert.Same(dying, PrefabSpawner.Instance);
        Assert.False(GameManager._is_incomplete_level);
        Assert.False(s.Manager._is_ads_showing);
        Assert.True(s.Manager.diePanel!.ActiveSelf);
        Assert.True(s.Game.RunUntil(() => s.Ads._is_rewarded_loaded, 2f));
        // Both settings go back to normal so that the second press differs from the first only in
        // getting its reward.
        s.Network.Options.RewardTiming = RewardTiming.AtCountdownEnd;
        s.Network.Options.Faults.RewardWithheld = false;
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        WatchToTheEndAndClose(s);
        s.RunUntilReloaded();
        Assert.True(GameManager._is_incomplete_level);
    }

    [Fact]
    public void An_interstitial_continue_restarts_from_the_reached_platform_without_a_reward()
    {
        using var s = new AdvertSession();
        s.StartReady();
        s.DieOn(platform: 2);
        s.Ads._is_rewarded_loaded = false; // only the interstitial is ready
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        var ad = s.Network.Showing!;
        Assert.Equal(ShowingAdKind.Interstitial, ad.Kind);
        // The interstitial can be closed only after 1 s, so this first try is refused and the
        // advert stays up.
        Assert.False(ad.Close());
        Assert.True(s.Game.RunUntil(() => ad.CanClose, 2f));
        ad.Close();
        s.RunUntilReloaded();
        // The reward flag stays false although the level was continued: for an interstitial the
        // close alone is enough.
        Assert.False(s.Manager._isRewardfinish);
        Assert.Equal(2, PrefabSpawner.starting_platform);
        Assert.True(s.Manager.ContinuePanel!.ActiveSelf);
        Assert.Equal(1, s.Count("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void With_nothing_ready_three_presses_in_three_seconds_restart_the_notice_each_time_and_request_once()
    {
        using var s = new AdvertSession();
        s.Network.Options.Faults.LoadError = "The network is unreachable.";
        s.Game.LoadPlayScene();
        // Gives the first loads time to fail, so that they are not mixed up with the requests
        // counted below.
        s.Game.Frames(60);
        s.DieOn();
        var notice = s.Manager.NoInetenet!;
        Assert.Equal(DeathPanel.NoAdvertText, notice.Transform.GetChild(0).Object.GetComponent<UiText>()!.Text);
        var before = (s.Network.RewardedLoads, s.Network.InterstitialLoads);
        // The presses fall at 0, 0.9 and 1.8 s and the loop ends at 2.7 s. A notice timed from the
        // first press would be gone at 2 s; timed from the last it stays until 3.8 s.
        for (var press = 0; press < 3; press++)
        {
            s.Manager.Continue_Game();
            Assert.True(notice.ActiveSelf);
            s.Game.Host.RunSeconds(0.9f);
        }
        // One request of each kind for three presses: the first press asks for both, and those at
        // 0.9 and 1.8 s come too soon to ask again.
        Assert.Equal((before.RewardedLoads + 1, before.InterstitialLoads + 1), (s.Network.RewardedLoads, s.Network.InterstitialLoads));
        // The notice hides itself 2 s after the last press.
        Assert.True(notice.ActiveSelf);
        // Brings the time to 3.9 s after the first press, past the end of the notice at 3.8 s and
        // past the 3 s during which no new request is made.
        s.Game.Host.RunSeconds(1.2f);
        Assert.False(notice.ActiveSelf);
        // 3 s after the first request a press asks again.
        s.Manager.Continue_Game();
        Assert.Equal(before.RewardedLoads + 2, s.Network.RewardedLoads);
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: The network is unreachable.", s.Lines);
    }

    [Fact]
    public void Skip_with_nothing_ready_keeps_the_notice_up_until_two_seconds_after_the_last_press()
    {
        using var s = new AdvertSession();
        s.Network.Options.Faults.LoadError = "offline";
        s.Game.LoadPlayScene();
        s.DieOn();
        var notice = s.Manager.NoInetenet!;
        s.Manager.SkipLevel();
        s.Game.Host.RunSeconds(1f);
        s.Manager.SkipLevel();
        // Presses at 0 and 1 s make the notice end at 3 s. This stops at 2.9 s, where it must
        // still be up, and the next step reaches 3.1 s, where it must be gone.
        s.Game.Host.RunSeconds(1.9f);
        Assert.True(notice.ActiveSelf);
        s.Game.Host.RunSeconds(0.2f);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
    }

    [Fact]
    public void A_rewarded_skip_raises_the_level_by_exactly_one_and_starts_it_afresh()
    {
        using var s = new AdvertSession();
        s.StartReady();
        // Set before the death because the death itself adds one: 2 becomes 3, the count at which
        // the skip offer appears.
        GameManager.Continue_Count = 2;
        s.DieOn(platform: 2);
        // The skip offer is found by its place among the panel's children, so reordering them
        // breaks this check.
        Assert.True(s.Manager.diePanel!.Transform.GetChild(3).Object.ActiveSelf, "the skip offer shows from the third death");
        s.Game.Runtime.World.Find("diePanel/SkipButton")!.GetComponent<UiButton>()!.Click();
        s.Game.Frames(1);
        WatchToTheEndAndClose(s);
        s.RunUntilReloaded();
        Assert.Equal(2, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        // A skip begins a new level, so the death count and the starting platform both return to 0
        // and the start panel shows in place of the continue panel.
        Assert.Equal(0, GameManager.Continue_Count);
        Assert.Equal(0, PrefabSpawner.starting_platform);
        Assert.False(GameManager._is_incomplete_level);
        Assert.True(s.Manager.StartPanel!.ActiveSelf);
        Assert.Equal(2, s.Manager.level_no);
    }

    [Fact]
    public void A_continue_on_the_fourth_death_of_a_level_is_accepted_like_the_first()
    {
        using var s = new AdvertSession();
        s.StartReady();
        GameManager.Continue_Count = 3;
        s.DieOn(platform: 1);
        Assert.Equal(4, GameManager.Continue_Count);
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        WatchToTheEndAndClose(s);
        s.RunUntilReloaded();
        Assert.True(s.Manager.ContinuePanel!.ActiveSelf);
        // The count is still 4 after the reload: a continue neither resets it, as a skip does, nor
        // adds to it.
        Assert.Equal(4, GameManager.Continue_Count);
    }

    [Fact]
    public void Skipping_a_generated_level_keeps_its_parts_for_the_next_generated_level()
    {
        // The catalogue holds a single level after its first line, so level 5 lies beyond it and
        // is generated.
        using var s = new AdvertSession(level: 5, catalogue: "0\n10");
        s.StartReady();
        // Read once the track is built, when the generated level's parts are already stored; the
        // skip must leave this string as it is.
        var parts = Preferences.GetString(PrefKeys.IncompleteLevel);
        Assert.False(string.IsNullOrEmpty(parts));
        s.DieOn(platform: 0);
        s.Ads._is_rewarded_loaded = false; // an interstitial skip needs no reward
        s.Manager.SkipLevel();
        s.Game.Frames(1);
        Assert.True(s.Game.RunUntil(() => s.Network.Showing!.CanClose, 2f));
        s.Network.Showing!.Close();
        s.RunUntilReloaded();
        Assert.Equal(6, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.Equal(parts, Preferences.GetString(PrefKeys.IncompleteLevel));
    }

    [Fact]
    public void A_show_that_finds_nothing_drops_the_press_so_no_later_close_runs_it_and_continue_works_again()
    {
        using var s = new AdvertSession();
        s.StartReady();
        s.DieOn(platform: 2);
        var dying = PrefabSpawner.Instance;
        s.Network.Options.Faults.ShowFindsNothing = true;
        s.Manager.Continue_Game();
        // Checked with no frame in between: the show that finds nothing clears the flag and the
        // callback within the press itself.
        Assert.Contains("Rewarded ad is not ready yet", s.Lines);
        Assert.Null(s.Network.Showing);
        Assert.False(s.Manager._is_ads_showing);
        Assert.Null(GameManager.call_back_delegate);

        // An unrelated interstitial closes later: nothing of the dropped continue runs.
        s.Network.Options.Faults.ShowFindsNothing = false;
        // Shown directly through the ad manager, with no press behind it. Had the dropped continue
        // left its callback registered, this close would run it and reload the scene.
        s.Ads.ShowInterstitial();
        s.Game.Frames(1);
        Assert.True(s.Game.RunUntil(() => s.Network.Showing!.CanClose, 2f));
        s.Network.Showing!.Close();
        s.Game.Frames(3);
        Assert.Same(dying, PrefabSpawner.Instance);
        Assert.False(GameManager._is_incomplete_level);

        // Once a rewarded advert is ready again, continue works.
        Assert.True(s.Game.RunUntil(() => s.Ads._is_rewarded_loaded, 2f));
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        WatchToTheEndAndClose(s);
        s.RunUntilReloaded();
        Assert.Equal(2, PrefabSpawner.starting_platform);
    }

    [Fact]
    public void A_rewarded_advert_that_fails_to_show_drops_the_press_too()
    {
        using var s = new AdvertSession();
        s.StartReady();
        s.DieOn();
        // Set after the adverts have loaded, so the press finds one ready and only the show fails.
        // The failure arrives as an event, hence the frame stepped before the checks.
        s.Network.Options.Faults.ShowError = "The advert could not be shown.";
        s.Manager.SkipLevel();
        s.Game.Frames(1);
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: The advert could not be shown.", s.Lines);
        Assert.False(s.Manager._is_ads_showing);
        Assert.Null(GameManager.call_back_delegate);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
    }

    [Fact]
    public void Without_the_pause_a_callback_whose_scene_was_reloaded_under_the_advert_does_nothing()
    {
        using var s = new AdvertSession();
        s.StartReady();
        // With the pause off, the game's frames go on under the advert, which lets the death
        // countdown reach its end.
        s.Network.SetAppPauseOnBackground(false);
        s.DieOn(platform: 2);
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        var ad = s.Network.Showing!;
        // The countdown runs on under the advert and reloads the level from its start.
        Assert.True(s.Game.RunUntil(() => PrefabSpawner.Instance is { BuildFinished: true } p && !ReferenceEquals(p, s.Dying), 14f));
        // RunUntilReloaded gives up after 240 frames, too few for the countdown, hence the
        // separate 14 s wait above. By now the 2 s advert has long been watched to its end, so its
        // reward is no longer in doubt.
        var retried = PrefabSpawner.Instance;
        Assert.True(ad.WatchedToEnd);
        ad.Close();
        // Five frames give the stale callback time to act. The same track builder afterwards means
        // it did not reload the scene again.
        s.Game.Frames(5);
        Assert.Same(retried, PrefabSpawner.Instance);
        Assert.False(GameManager._is_incomplete_level);
        Assert.Equal(0, PrefabSpawner.starting_platform);
        Assert.Null(GameManager.call_back_delegate);
    }
}
