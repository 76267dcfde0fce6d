using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Desktop.Ads;

/// <summary>The built-in advert network in the headless host: loads, fills, shows, rewards, the pause and the input it keeps from the game.</summary>
public sealed class HouseAdNetworkTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();
    private readonly HouseAdNetwork _ads;
    private readonly ScriptedInput _input;
    private readonly List<string> _events = new();

    /// <summary>
    /// The run times in the tests are chosen around these delays: 1.1 seconds finishes a load, 2.1
    /// passes the interstitial's close delay and 3.1 the rewarded advert's length. Changing a delay
    /// here means changing those too.
    /// </summary>
    public HouseAdNetworkTests()
    {
        _input = ScriptedInput.Install(_host.Runtime);
        _ads = HouseAdNetwork.Install(_host.Runtime, new HouseAdOptions
        {
            LoadDelaySeconds = 1f,
            InterstitialCloseDelaySeconds = 2f,
            RewardedSeconds = 3f,
        });
        _ads.SetAppPauseOnBackground(true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The handlers are attached before the caller loads the advert, so no event is missed. The
    /// loaded line carries the thread's id, which lets a test check where the event was raised.
    /// </summary>
    private IInterstitialAd Interstitial()
    {
        var ad = _ads.CreateInterstitial("unit-i");
        ad.OnAdLoaded += () => _events.Add($"loaded on {Environment.CurrentManagedThreadId} frame {_host.Runtime.Clock.FrameCount}");
        ad.OnAdFailedToLoad += m => _events.Add("failed: " + m);
        ad.OnAdOpening += () => _events.Add("opening");
        ad.OnAdClosed += () => _events.Add("closed");
        ad.OnAdLeavingApplication += () => _events.Add("left");
        return ad;
    }

    /// <summary>
    /// The reward and closed lines end with the frame number, because one test reads it back from
    /// the end of the line to compare the two.
    /// </summary>
    private IRewardedAd Rewarded()
    {
        var ad = _ads.CreateRewarded("unit-r");
        ad.OnAdLoaded += () => _events.Add("loaded");
        ad.OnAdFailedToLoad += m => _events.Add("failed: " + m);
        ad.OnAdOpening += () => _events.Add("opening");
        ad.OnAdFailedToShow += m => _events.Add("failed to show: " + m);
        ad.OnUserEarnedReward += r => _events.Add($"reward {r.Amount} {r.Type} frame {_host.Runtime.Clock.FrameCount}");
        ad.OnAdClosed += () => _events.Add($"closed frame {_host.Runtime.Clock.FrameCount}");
        return ad;
    }

    private IRewardedAd LoadedRewarded()
    {
        var ad = Rewarded();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        Assert.True(ad.IsLoaded());
        // Drops the loaded line, so that a test's list starts with what showing the advert brings.
        _events.Clear();
        return ad;
    }

    [Fact]
    public void A_load_takes_its_delay_and_its_event_comes_through_the_main_thread_queue()
    {
        var ad = Interstitial();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.9f);
        Assert.Empty(_events);
        Assert.False(ad.IsLoaded());
        _host.RunSeconds(0.2f);
        Assert.True(ad.IsLoaded());
        var line = Assert.Single(_events);
        // The space after the id matters: without it, thread 1 would also match a line from thread
        // 12.
        Assert.StartsWith($"loaded on {Environment.CurrentManagedThreadId} ", line);
    }

    /// <summary>
    /// The second case has a full fill rate and still fails, so a set load error wins over the
    /// fill. Both options are changed after the network was installed and must still count for the
    /// next load.
    /// </summary>
    [Theory]
    [InlineData(0.0, null, "failed: No fill.")]
    [InlineData(1.0, "Network error 3", "failed: Network error 3")]
    public void A_load_that_finds_nothing_fails_with_its_message(double fill, string? error, string expected)
    {
        _ads.Options.FillRate = fill;
        _ads.Options.Faults.LoadError = error;
        var ad = Interstitial();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        Assert.Equal(new[] { expected }, _events);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_fill_rate_between_fills_some_loads_and_the_same_seed_fills_the_same_ones()
    {
        // Runs forty loads on a fresh host and network and writes 1 for a fill and 0 for a miss.
        // The network has to be new each time, so that the seed starts again from the same point.
        string Pattern()
        {
            using var host = HeadlessHost.StartProcess();
            var ads = HouseAdNetwork.Install(host.Runtime, new HouseAdOptions { FillRate = 0.5, LoadDelaySeconds = 0f, Seed = 7 });
            var result = "";
            for (var i = 0; i < 40; i++)
            {
                var ad = ads.CreateInterstitial("u");
                ad.OnAdLoaded += () => result += "1";
                ad.OnAdFailedToLoad += _ => result += "0";
                ad.LoadAd(new AdRequest());
                // With no load delay, one frame is enough to bring each load's event before the
                // next load starts.
                host.RunFrames(1);
            }
            return result;
        }
        var first = Pattern();
        Assert.Equal(40, first.Length);
        // Twenty fills are expected at this rate; the wide range only rules out a rate that is
        // ignored.
        Assert.InRange(first.Count(c => c == '1'), 10, 30);
        Assert.Equal(first, Pattern());
    }

    [Fact]
    public void While_a_full_screen_advert_shows_the_games_frames_stop_and_the_adverts_clock_runs()
    {
        var ad = Interstitial();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        // Taken just before the advert opens, so any frame the game runs under it would show up as
        // a difference.
        var frames = _host.Runtime.Clock.FrameCount;
        var gameTime = _host.Runtime.Clock.FrameTime;
        ad.Show();
        Assert.False(ad.IsLoaded());
        _host.RunSeconds(1f);
        Assert.Equal(frames, _host.Runtime.Clock.FrameCount);
        Assert.Equal(gameTime, _host.Runtime.Clock.FrameTime);
        var shown = _ads.Showing!;
        Assert.False(shown.CanClose);
        Assert.False(shown.Close());
        // One of the two seconds of close delay has passed on the advert's own clock, although the
        // game's clock stood still.
        Assert.Equal(1, shown.SecondsLeft);
        // The opening was posted, but the paused game has run nothing yet.
        Assert.DoesNotContain("opening", _events);
        _host.RunSeconds(1.05f);
        Assert.True(shown.Close());
        // The game runs again after the close, and this one frame delivers both waiting events.
        // The check below skips the loaded line, which came before them.
        _host.RunFrames(1);
        Assert.Equal(frames + 1, _host.Runtime.Clock.FrameCount);
        Assert.Equal(new[] { "opening", "closed" }, _events.Skip(1));
    }

    /// <summary>
    /// The opposite of the test above: the frame count goes up by all four frames run, yet the
    /// probe sees no press, release or key.
    /// </summary>
    [Fact]
    public void Without_the_pause_option_the_game_runs_under_the_advert_but_gets_none_of_the_input()
    {
        _ads.SetAppPauseOnBackground(false);
        var ad = Interstitial();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        ad.Show();
        var frames = _host.Runtime.Clock.FrameCount;
        var seen = new List<string>();
        var probe = new SceneObject("Probe");
        probe.AddComponent(new InputProbe(seen));
        _host.Runtime.World.Add(probe);
        _input.Press(new Vector2(100, 500));
        _host.RunFrames(1);
        _input.KeyDown(Key.Space);
        _input.Release();
        _host.RunFrames(3);
        Assert.Equal(frames + 4, _host.Runtime.Clock.FrameCount);
        Assert.Empty(seen);
    }

    /// <summary>
    /// Writes down the input a game component would see. The list belongs to the test, which
    /// expects it to stay empty.
    /// </summary>
    private sealed class InputProbe(List<string> seen) : Component, IUpdatable
    {
        public void Update()
        {
            // The full name is needed because inside this namespace Input alone is found as the
            // namespace Quillfern.Engine.Input.
            var i = Quillfern.Engine.Input.Input.Current;
            if (i.PointerDown) seen.Add("down");
            if (i.PointerUp) seen.Add("up");
            if (i.GetKeyDown(Key.Space)) seen.Add("space");
        }
    }

    /// <summary>
    /// Feeds events straight into the input state and calls TakeInput by hand, without running
    /// frames for them. TakeInput must return true each time, also when the key comes too early to
    /// close anything, since the game must not see it then either.
    /// </summary>
    [Fact]
    public void The_close_control_and_the_Back_key_close_an_advert_once_it_can_be_closed_and_the_game_sees_neither()
    {
        var ad = Interstitial();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        ad.Show();
        var close = HouseAdLayout.CloseControl(540, 960);
        // Escape before the delay is over: nothing closes.
        _host.Runtime.Input.Apply(new InputEvent(0, InputEventKind.KeyDown, Key: Key.Escape));
        Assert.True(_ads.TakeInput(_host.Runtime.Input));
        Assert.NotNull(_ads.Showing);
        _host.RunSeconds(2.1f);
        // A click on the close control: press and release over it.
        var state = _host.Runtime.Input;
        // Starts a new input frame, so that the press and the release below are handed over in
        // separate frames.
        state.BeginFrame(0);
        state.Apply(new InputEvent(0, InputEventKind.Press, close.Center));
        Assert.True(_ads.TakeInput(state));
        state.BeginFrame(0);
        state.Apply(new InputEvent(0, InputEventKind.Release, close.Center));
        Assert.True(_ads.TakeInput(state));
        Assert.Null(_ads.Showing);
        // A second interstitial, closed with Escape once it may be.
        var second = Interstitial();
        second.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        second.Show();
        _host.RunSeconds(2.1f);
        state.BeginFrame(0);
        // Escape has been down since the early attempt at the top, so it is let go first to make
        // the next key down a new press.
        state.Apply(new InputEvent(0, InputEventKind.KeyUp, Key: Key.Escape));
        state.Apply(new InputEvent(0, InputEventKind.KeyDown, Key: Key.Escape));
        Assert.True(_ads.TakeInput(state));
        Assert.Null(_ads.Showing);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_rewards_before_its_close()
    {
        var ad = LoadedRewarded();
        ad.Show();
        _host.RunSeconds(2.9f);
        Assert.False(_ads.Showing!.WatchedToEnd);
        // Only about 0.1 seconds remain, and the count still says 1: it rounds up.
        Assert.Equal(1, _ads.Showing.SecondsLeft);
        _host.RunSeconds(0.2f);
        Assert.True(_ads.Showing!.WatchedToEnd);
        _ads.Showing.Close();
        _host.RunFrames(1);
        // With the timing left as it is by default, the reward comes between the opening and the
        // close.
        Assert.Equal(3, _events.Count);
        Assert.Equal("opening", _events[0]);
        Assert.StartsWith("reward 1 Reward", _events[1]);
        Assert.StartsWith("closed", _events[2]);
    }

    /// <summary>
    /// Unlike an interstitial, a rewarded advert can be closed after 1 of its 3 seconds, at the
    /// cost of the reward. Showing it uses up the load, so a second Show without a new LoadAd only
    /// raises the failure event.
    /// </summary>
    [Fact]
    public void A_rewarded_advert_closed_early_grants_nothing_and_cannot_be_shown_again()
    {
        var ad = LoadedRewarded();
        ad.Show();
        _host.RunSeconds(1f);
        Assert.True(_ads.Showing!.Close());
        // Long enough for a reward that came late to show up in the list.
        _host.RunSeconds(5f);
        Assert.Equal(new[] { "opening" }, _events.Take(1));
        Assert.DoesNotContain(_events, e => e.StartsWith("reward"));
        Assert.False(ad.IsLoaded());
        _events.Clear();
        ad.Show();
        _host.RunFrames(1);
        Assert.Equal(new[] { "failed to show: The rewarded advert is not loaded." }, _events);
    }

    /// <summary>
    /// In both cases the close is raised first. The second number is how many frames later the
    /// reward must come: 0 means later in the same frame.
    /// </summary>
    [Theory]
    [InlineData(RewardTiming.WithClose, 0)]
    [InlineData(RewardTiming.FrameAfterClose, 1)]
    public void The_reward_can_come_with_the_close_or_a_frame_after_it(RewardTiming timing, int framesLater)
    {
        _ads.Options.RewardTiming = timing;
        var ad = LoadedRewarded();
        ad.Show();
        _host.RunSeconds(3.1f);
        _ads.Showing!.Close();
        _host.RunFrames(3);
        var closed = _events.Single(e => e.StartsWith("closed"));
        var reward = _events.Single(e => e.StartsWith("reward"));
        Assert.True(_events.IndexOf(closed) < _events.IndexOf(reward));
        // Reads the number after the last space, so "closed frame 70" gives 70.
        int Frame(string e) => int.Parse(e[(e.LastIndexOf(' ') + 1)..]);
        Assert.Equal(Frame(closed) + framesLater, Frame(reward));
    }

    /// <summary>
    /// Goes through three faults in turn on one network. A withheld reward leaves the close as it
    /// was, a show that finds nothing hides a loaded advert only while the fault is on, and a show
    /// error uses the loaded advert up.
    /// </summary>
    [Fact]
    public void Faults_withhold_the_reward_find_nothing_loaded_and_fail_a_show()
    {
        _ads.Options.Faults.RewardWithheld = true;
        var ad = LoadedRewarded();
        ad.Show();
        _host.RunSeconds(3.1f);
        _ads.Showing!.Close();
        _host.RunFrames(1);
        Assert.DoesNotContain(_events, e => e.StartsWith("reward"));

        _ads.Options.Faults.ShowFindsNothing = true;
        // The other helper checks that the advert is loaded, which would fail while this fault is
        // on.
        var expired = LoadedRewardedAllowingNothing();
        Assert.False(expired.IsLoaded());
        _ads.Options.Faults.ShowFindsNothing = false;
        Assert.True(expired.IsLoaded());

        _ads.Options.Faults.ShowError = "Internal error.";
        expired.Show();
        _host.RunFrames(1);
        Assert.Null(_ads.Showing);
        // The list was not emptied after this load, so only its last line is compared.
        Assert.Equal("failed to show: Internal error.", _events.Last());
        Assert.False(expired.IsLoaded());
    }

    private IRewardedAd LoadedRewardedAllowingNothing()
    {
        var ad = Rewarded();
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        return ad;
    }

    /// <summary>
    /// The viewer closes the advert in place of the test. The patient one is given 4 seconds for a
    /// 3-second advert; the impatient one is done within two frames, too early for a reward.
    /// </summary>
    [Fact]
    public void A_patient_viewer_watches_to_the_end_and_an_impatient_one_forgoes_the_reward()
    {
        _ads.Viewer = new PatientAdViewer();
        var ad = LoadedRewarded();
        ad.Show();
        _host.RunSeconds(4f);
        Assert.Null(_ads.Showing);
        Assert.Contains(_events, e => e.StartsWith("reward"));

        _events.Clear();
        _ads.Viewer = new ImpatientAdViewer();
        var second = LoadedRewarded();
        second.Show();
        _host.RunFrames(2);
        Assert.Null(_ads.Showing);
        Assert.DoesNotContain(_events, e => e.StartsWith("reward"));
    }

    [Fact]
    public void A_banner_keeps_its_strip_from_when_it_is_made_until_hidden_and_a_destroyed_one_raises_nothing()
    {
        var size = _ads.AnchoredAdaptiveBannerSize(_ads.CurrentOrientation, AdSize.FullWidth);
        Assert.True(size.IsFullWidth);
        Assert.InRange(size.Height, 50, 90);
        var first = _ads.CreateBanner("b", size, AdPosition.Bottom);
        var loads = 0;
        first.OnAdLoaded += () => loads++;
        first.LoadAd(new AdRequest());
        first.Destroy();
        _host.RunSeconds(1.5f);
        Assert.Equal(0, loads);
        Assert.Empty(_ads.LiveBanners);

        var banner = _ads.CreateBanner("b", size, AdPosition.Bottom);
        banner.OnAdLoaded += banner.Show;
        banner.LoadAd(new AdRequest());
        Assert.Equal(size.Height, _ads.ReservedBottomPixels(540, 960)); // kept while it loads: nothing moves when it arrives
        _host.RunSeconds(1.1f);
        Assert.Same(banner, _ads.VisibleBanner);
        Assert.Equal(size.Height, _ads.ReservedBottomPixels(540, 960));
        var strip = HouseAdLayout.Banner(banner.Size, banner.Position, 540, 960);
        Assert.Equal((0f, 960f - size.Height, 540f), (strip.X, strip.Y, strip.Width));
        banner.Hide();
        Assert.Equal(0, _ads.ReservedBottomPixels(540, 960));
    }

    [Fact]
    public void A_tap_on_the_banner_opens_its_page_over_the_game_and_the_press_never_reaches_the_game()
    {
        var banner = _ads.CreateBanner("b", _ads.AnchoredAdaptiveBannerSize(AdOrientation.Portrait, AdSize.FullWidth), AdPosition.Bottom);
        banner.OnAdOpening += () => _events.Add("opening");
        banner.OnAdClosed += () => _events.Add("closed");
        banner.OnAdLoaded += banner.Show;
        banner.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        _ads.BannerLaidOut = true; // as the window host lays it out
        var state = _host.Runtime.Input;
        // 20 pixels above the bottom edge, which is inside the strip, since a banner is at least
        // 50 high.
        var on = new Vector2(270, 940);
        _input.Press(on);
        _host.RunFrames(1);
        Assert.False(state.PointerDown);
        _input.Release();
        _host.RunFrames(1);
        // The release over the banner opens its page, and the game gets neither half of the tap.
        Assert.False(state.PointerUp);
        Assert.Equal(ShowingAdKind.BannerPage, _ads.Showing!.Kind);
        _ads.Showing.Close();
        _host.RunFrames(1);
        Assert.Equal(new[] { "opening", "closed" }, _events);
        // A press on the game above the strip goes through.
        _input.Press(new Vector2(270, 400));
        _host.RunFrames(1);
        Assert.True(state.PointerDown);
    }

    [Theory]
    [InlineData(90f, 4f, "failed: No fill.")]    // the load asked for at the close
    [InlineData(90f, 89.8f, "failed: No fill.")]
    [InlineData(90f, 90.2f, "loaded")]
    [InlineData(0f, 4f, "loaded")]              // no cap
    public void An_interstitial_load_answered_inside_the_cap_finds_no_fill(float cap, float answeredAfterShow, string expected)
    {
        _ads.Options.InterstitialMinIntervalSeconds = cap;
        var first = Interstitial();
        first.LoadAd(new AdRequest());
        _host.RunSeconds(1.1f);
        first.Show();
        var shownAt = _ads.Time;
        _host.RunSeconds(2.05f);
        Assert.True(_ads.Showing!.Close());
        _host.RunSeconds(answeredAfterShow - (_ads.Time - shownAt) - 1f);
        _events.Clear();
        var next = Interstitial();
        next.LoadAd(new AdRequest());
        _host.RunSeconds(1.05f);
        Assert.Equal(new[] { expected }, _events.Select(e => e.StartsWith("loaded", StringComparison.Ordinal) ? "loaded" : e));
        Assert.Equal(expected == "loaded", next.IsLoaded());
    }

    [Fact]
    public void The_cap_leaves_rewarded_adverts_alone_and_the_first_interstitial_of_a_start_loads_quicker()
    {
        _ads.Options.InterstitialMinIntervalSeconds = 90f;
        _ads.Options.FirstInterstitialLoadDelaySeconds = 0.25f;
        var first = Interstitial();
        first.LoadAd(new AdRequest());
        _host.RunSeconds(0.3f);
        Assert.True(first.IsLoaded());
        first.Show();
        _host.RunSeconds(2.05f);
        _ads.Showing!.Close();
        _host.RunFrames(1);

        // Straight after an interstitial, the rewarded advert a player asks for still loads and shows.
        var rewarded = Rewarded();
        rewarded.LoadAd(new AdRequest());
        _host.RunSeconds(1.05f);
        Assert.True(rewarded.IsLoaded());
        rewarded.Show();
        Assert.Equal(ShowingAdKind.Rewarded, _ads.Showing!.Kind);
        _host.RunSeconds(3.05f);
        _ads.Showing.Close();

        // The second interstitial takes the full wait (and is capped).
        var second = Interstitial();
        second.LoadAd(new AdRequest());
        _host.RunSeconds(0.5f);
        Assert.Contains(_ads.WaitingLoads(), w => w.Kind == "interstitial");
        _host.RunSeconds(0.6f);
        Assert.False(second.IsLoaded());
        Assert.Contains("interstitial capped", _ads.History);
    }

    /// <summary>
    /// While held, the network's clock stays at 0 and no load ends, however long the host runs.
    /// ResumeLoads then sets the clock to the recorded time and gives the listed loads their due
    /// times; a waiting load that is not listed counts as finished.
    /// </summary>
    [Fact]
    public void A_held_network_waits_and_takes_up_a_recorded_run_s_loads_where_they_were()
    {
        // The recorded run: its interstitial had finished loading, its rewarded advert was due at 7.25.
        var interstitial = Interstitial();
        var rewarded = Rewarded();
        _ads.Held = true;
        interstitial.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        _host.RunSeconds(5f);
        Assert.False(interstitial.IsLoaded()); // held: no time passes for the network
        Assert.Equal(0f, _ads.Time);

        _ads.ResumeLoads(7f, [("rewarded", 7.25f)]);
        _ads.Held = false;
        Assert.Equal(7f, _ads.Time);
        Assert.True(interstitial.IsLoaded()); // it had finished there, so it finishes now
        Assert.False(rewarded.IsLoaded());
        Assert.Equal([("rewarded", 7.25f)], _ads.WaitingLoads());
        // The network's time is now 7.2, just before the load is due; the next 0.1 seconds take it
        // past 7.25.
        _host.RunSeconds(0.2f);
        Assert.False(rewarded.IsLoaded());
        _host.RunSeconds(0.1f);
        Assert.True(rewarded.IsLoaded());
    }

    [Theory]
    // requested width, window width × height → strip height: a full-width banner follows the window.
    [InlineData(AdSize.FullWidth, 540, 960, 81)]
    [InlineData(AdSize.FullWidth, 320, 480, 50)]
    [InlineData(AdSize.FullWidth, 1280, 720, 90)]
    // A banner of a set width keeps the height it was requested with.
    [InlineData(320, 320, 480, 81)]
    public void A_full_width_banner_takes_the_adaptive_height_of_the_window_it_is_drawn_in(int requestedWidth, int width, int height, int strip)
    {
        // The height is worked out for a window 540 wide, which is 81. Drawn in a window 320 wide,
        // a full-width banner must drop that for 50, while one set to 320 keeps it.
        var size = new AdSize(requestedWidth, HouseAdLayout.AdaptiveBannerHeight(AdOrientation.Portrait, 540));
        var rect = HouseAdLayout.Banner(size, AdPosition.Bottom, width, height);
        Assert.Equal(strip, (int)rect.Height);
        // The strip must touch the bottom edge whatever its height: 480 - 50 puts it at 430.
        Assert.Equal(height - strip, (int)rect.Y);
        Assert.Equal(Math.Min(width, requestedWidth == AdSize.FullWidth ? width : requestedWidth), (int)rect.Width);
    }
}
