/*
 * Checks the ad manager against a built-in advert network that runs inside the test and keeps a
 * history of what was asked of it. A session test starts the game, with network options or faults
 * set where it needs them, triggers a reload, a show or a continue, and steps frames until the
 * advert can be closed or a load has been answered; it then compares the network's state with the
 * manager's flags and logged lines. The settings tests open no session: they pass text values
 * through GameSettingsLoader and HouseAdverts.Options and check the resulting network options.
 */
using Quillfern.Ads;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Progress;
using Quillfern.Settings;

namespace Quillfern.Tests.Ads;

/// <summary>The ad manager over the built-in network: start-up, the banner per load, the interstitial offers, failures and settings.</summary>
public sealed class AdManagerTests
{
    [Fact]
    public void One_ad_manager_lives_from_the_start_across_loads_and_initialises_the_network_with_the_pause_option()
    {
        using var s = new AdvertSession();
        // Taken before StartReady, so the Same check below spans the start, a retry and a second
        // load of the start-up scene.
        var first = s.Ads;
        s.StartReady();
        Assert.Equal(AdSettings.DefaultApplicationId, s.Network.ApplicationId);
        Assert.True(s.Network.PausesAppWhileShowing);
        // Skips what the history holds before the first interstitial entry, then checks four
        // entries in order: the interstitial is made and asked for before the rewarded advert.
        Assert.Equal(new[] { "interstitial 1 made", "interstitial load started", "rewarded 1 made", "rewarded load started" },
            s.Network.History.SkipWhile(h => !h.StartsWith("interstitial")).Take(4));
        s.Manager.Retry();
        s.Game.RunUntilRebuilt();
        // The start-up scene of a later start finds it alive and makes no second one.
        s.Game.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        s.Game.Frames(2);
        Assert.Same(first, AdManager.Instance);
        Assert.Single(s.Game.Runtime.World.FindAll<AdManager>());
        Assert.Equal(1, s.Network.History.Count(h => h == "rewarded 1 made"));
    }

    [Fact]
    public void Every_play_scene_load_destroys_the_banner_before_making_the_next_and_shows_it_once_loaded()
    {
        using var s = new AdvertSession();
        s.StartReady();
        Assert.NotNull(s.Network.VisibleBanner);
        Assert.Contains("HandleAdLoaded event received", s.Lines);
        s.Manager.Retry();
        s.Game.RunUntilRebuilt();
        var banners = s.Network.History.Where(h => h.StartsWith("banner ")).ToList();
        Assert.Equal(new[] { "banner 1 made", "banner load started", "banner destroyed", "banner 2 made", "banner load started" }, banners);
        Assert.Single(s.Network.LiveBanners);
        Assert.Same(s.Ads.bannerView, s.Network.LiveBanners[0]);
        // The history above shows the second banner's load only as started, so it is given up to a
        // second to appear.
        Assert.True(s.Game.RunUntil(() => s.Network.VisibleBanner == s.Ads.bannerView, 1f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadNextLevel_shows_a_ready_interstitial_and_reloads_at_once_without_waiting_for_it(bool ready)
    {
        using var s = new AdvertSession();
        s.StartReady();
        // Clears only the manager's own flag and leaves the network as it was, so the flag alone
        // makes the difference between the two cases.
        if (!ready) s.Ads._is_interstitial_loaded = false;
        Preferences.SetInt(PrefKeys.CurrentLevel, 2);
        var loads = s.Game.Runtime.Scenes.LoadCount;
        // Kept to tell the rebuilt scene's spawner from this one, which may also report
        // BuildFinished.
        var before = PrefabSpawner.Instance;
        // As the win panel's button does: inside a frame.
        s.Game.Runtime.MainThread.Post(s.Manager.LoadNextLevel);
        s.Game.Frames(1);
        // The reload happened at the end of that frame, with the advert (if any) still on screen.
        Assert.Equal(loads + 1, s.Game.Runtime.Scenes.LoadCount);
        Assert.Equal(ready, s.Network.Showing is { Kind: ShowingAdKind.Interstitial });
        Assert.Equal(ready ? 1 : 0, s.Count("Interstitial Ads Show ========================================"));
        if (!ready) return;
        Assert.True(s.Game.RunUntil(() => s.Network.Showing!.CanClose, 2f));
        s.Network.Showing!.Close();
        Assert.True(s.Game.RunUntil(() => PrefabSpawner.Instance is { BuildFinished: true } p && p != before, 2f));
        // Still one load: closing the advert must not start a second reload, as the level was
        // already reloaded behind it.
        Assert.Equal(loads + 1, s.Game.Runtime.Scenes.LoadCount);
        // The saved level stays at 2 through LoadNextLevel, and the rebuilt scene shows the same
        // number; the fallback of 1 would give away a lost value.
        Assert.Equal((2, 2), (Preferences.GetInt(PrefKeys.CurrentLevel, 1), s.Manager.level_no));
        // Closed with no callback: the guard cleared, a new interstitial asked for, the line written.
        Assert.Equal(1, s.Count("HandleInterstitialClosed event received"));
        Assert.False(s.Manager._is_ads_showing);
        Assert.True(s.Game.RunUntil(() => s.Ads._is_interstitial_loaded, 1f));
    }

    [Fact]
    public void Inside_the_cap_the_next_level_shows_no_interstitial_while_a_continue_still_gets_its_rewarded_advert()
    {
        using var s = new AdvertSession();
        s.Network.Options.InterstitialMinIntervalSeconds = 90f;
        s.StartReady();
        s.Game.Runtime.MainThread.Post(s.Manager.LoadNextLevel);
        s.Game.Frames(1);
        Assert.True(s.Game.RunUntil(() => s.Network.Showing!.CanClose, 2f));
        s.Network.Showing!.Close();
        // One second lets the request made at the close be answered, and is still far inside the
        // 90 s cap.
        s.Game.Host.RunSeconds(1f);

        // The interstitial asked for at the close is answered as a network answers a capped request.
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill.", s.Lines);
        Assert.False(s.Ads._is_interstitial_loaded);
        // The first show is already in this count, so an unchanged number afterwards means the
        // capped call did not log another.
        var shows = s.Count("Interstitial Ads Show ========================================");
        s.Game.Runtime.MainThread.Post(s.Manager.LoadNextLevel);
        s.Game.Frames(1);
        Assert.Null(s.Network.Showing);
        Assert.Equal(shows, s.Count("Interstitial Ads Show ========================================"));
        // Lets the second reload finish first, so that the death and the continue below happen in
        // a built level.
        s.Game.RunUntilRebuilt();

        s.DieOn();
        s.Manager.Continue_Game();
        Assert.Equal(ShowingAdKind.Rewarded, s.Network.Showing?.Kind);
    }

    [Fact]
    public void An_interstitial_reported_loaded_that_finds_nothing_is_requested_again_and_its_flag_waits_for_the_load()
    {
        using var s = new AdvertSession();
        s.StartReady();
        // Set after StartReady, so the ready flag comes from a load that succeeded and only the
        // show comes up empty.
        s.Network.Options.Faults.ShowFindsNothing = true;
        var loads = s.Network.InterstitialLoads;
        s.Ads.ShowInterstitial();
        Assert.Null(s.Network.Showing);
        Assert.Equal(new[] { "Interstitial Ads Clicked========================================", "Interstitial is not ready yet" }, s.Lines.TakeLast(2));
        Assert.False(s.Ads._is_interstitial_loaded);
        Assert.Equal(loads + 1, s.Network.InterstitialLoads);
        // Two checks bracket the load: the flag is still false 0.3 s after the request and true by
        // 0.6 s, so it follows the load's answer and not the request.
        s.Game.Host.RunSeconds(0.3f);
        Assert.False(s.Ads._is_interstitial_loaded);
        s.Game.Host.RunSeconds(0.3f);
        Assert.True(s.Ads._is_interstitial_loaded);
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_message_and_leaves_the_ready_flag_false()
    {
        using var s = new AdvertSession();
        // In place before the play scene loads, so that all three kinds of advert are answered
        // with this message.
        s.Network.Options.Faults.LoadError = "Server down.";
        s.Game.LoadPlayScene();
        s.Game.Host.RunSeconds(1f);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: Server down.", s.Lines);
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: Server down.", s.Lines);
        Assert.Contains("HandleFailedToReceiveAd event received with message: Server down.", s.Lines);
        Assert.False(s.Ads._is_interstitial_loaded);
        Assert.False(s.Ads._is_rewarded_loaded);
        Assert.Null(s.Network.VisibleBanner);
        // Nothing retries by itself.
        var loads = s.Network.InterstitialLoads;
        s.Game.Host.RunSeconds(2f);
        Assert.Equal(loads, s.Network.InterstitialLoads);
    }

    [Fact]
    public void The_Ads_settings_choose_the_networks_waits_fill_timing_and_faults()
    {
        // Keys are section paths with text values. The close delay and ShowError are left out, so
        // the checks below also show what an unset key gives: the default delay and null.
        var loaded = GameSettingsLoader.Load(null, new Dictionary<string, string?>
        {
            ["Ads:LoadDelaySeconds"] = "2.5",
            ["Ads:FillRate"] = "0.25",
            ["Ads:RewardedSeconds"] = "7",
            ["Ads:RewardTiming"] = "FrameAfterClose",
            ["Ads:Faults:LoadError"] = "No connection.",
            ["Ads:Faults:ShowFindsNothing"] = "true",
            ["Ads:Faults:RewardWithheld"] = "true",
        });
        Assert.Empty(loaded.Problems);
        var window = HouseAdverts.Options(loaded.Settings.Ads, headless: false);
        Assert.Equal((2.5f, 0.25, HouseAdOptions.DefaultInterstitialCloseDelaySeconds, 7f, RewardTiming.FrameAfterClose),
            (window.LoadDelaySeconds, window.FillRate, window.InterstitialCloseDelaySeconds, window.RewardedSeconds, window.RewardTiming));
        Assert.Equal(("No connection.", true, true, (string?)null),
            (window.Faults.LoadError, window.Faults.ShowFindsNothing, window.Faults.RewardWithheld, window.Faults.ShowError));
        Assert.Same(HouseAdverts.Cards, window.Creatives);
        // Unset waits are realistic in the window and none headless.
        var headless = HouseAdverts.Options(new AdSettings(), headless: true);
        Assert.Equal((0f, 0f, 0f), (headless.LoadDelaySeconds, headless.InterstitialCloseDelaySeconds, headless.RewardedSeconds));
        Assert.Equal(HouseAdOptions.DefaultLoadDelaySeconds, HouseAdverts.Options(new AdSettings(), headless: false).LoadDelaySeconds);
    }

    /// <summary>
    /// A null cap stands for an unset key and raises no problem. The cap then depends on headless,
    /// 0 or 90, while a set 30 wins in both; the first load delay follows headless alone, 0 in the
    /// window and null otherwise.
    /// </summary>
    [Theory]
    [InlineData(false, null, 90f, 0f)]
    [InlineData(true, null, 0f, null)]
    [InlineData(false, "30", 30f, 0f)]
    [InlineData(true, "30", 30f, null)]
    public void The_window_caps_interstitials_at_one_in_90_seconds_unless_set(bool headless, string? cap, float expectedCap, float? expectedFirstLoad)
    {
        var loaded = GameSettingsLoader.Load(null, new Dictionary<string, string?> { ["Ads:InterstitialMinIntervalSeconds"] = cap });
        Assert.Empty(loaded.Problems);
        var o = HouseAdverts.Options(loaded.Settings.Ads, headless);
        Assert.Equal((expectedCap, expectedFirstLoad), (o.InterstitialMinIntervalSeconds, o.FirstInterstitialLoadDelaySeconds));
    }

    /// <summary>
    /// Each row breaks one key and leaves the others unset, so a fill rate of 1.5 comes back as
    /// 1.0, a delay of -1 comes back as the default, and the same final assertion fits each row.
    /// </summary>
    [Theory]
    [InlineData("Ads:FillRate", "1.5")]
    [InlineData("Ads:LoadDelaySeconds", "-1")]
    [InlineData("Ads:InterstitialMinIntervalSeconds", "-5")]
    public void A_network_setting_that_cannot_work_is_reported_and_falls_back(string key, string value)
    {
        var loaded = GameSettingsLoader.Load(null, new Dictionary<string, string?> { [key] = value });
        Assert.Contains(loaded.Problems, p => p.StartsWith(key));
        var o = HouseAdverts.Options(loaded.Settings.Ads, headless: false);
        Assert.Equal((1.0, HouseAdOptions.DefaultLoadDelaySeconds), (o.FillRate, o.LoadDelaySeconds));
    }
}
