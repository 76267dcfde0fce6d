using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Input;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// The advert network built into the game, so it runs offline with no account: it serves house
/// adverts after a load delay, at a fill rate, with the faults its options ask for. It keeps its own
/// clock on the host's frame times (real time; in a replay the recorded ones), so adverts count down
/// while the game's frames are paused. Every event is
/// posted to the main-thread queue. The window host draws it (<see cref="HouseAdRenderer"/>); without a
/// window it runs the same with nothing drawn, and a viewer or a test closes its adverts.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IScreenCover, IBannerStrip
{
    private const int HistoryLimit = 500;
    private const string NoFill = "No fill.";
    private readonly MainThreadQueue _queue;
    private readonly List<HouseAd> _loading = new();
    private readonly List<HouseBannerAd> _banners = new();
    private readonly List<string> _history = new();
    private Random _random;
    private int _seed;
    private int _nextCreative;
    private int _bannersMade, _interstitialsMade, _rewardedMade;
    private bool _pauseWhileShowing;
    private bool _firstInterstitialLoaded;
    private float? _lastInterstitialShown;
    private Press _press;
    private string? _chosenDestination;

    private enum Press { None, Close, LearnMore, Banner, Elsewhere }

    public HouseAdNetwork(MainThreadQueue queue, HouseAdOptions? options = null)
    {
        _queue = queue;
        Options = options ?? new HouseAdOptions();
        _seed = Options.Seed;
        _random = new Random(_seed);
    }

    /// <summary>Makes the network, registers it as the runtime's <see cref="IAdNetwork"/> and as a screen cover.</summary>
    public static HouseAdNetwork Install(Runtime runtime, HouseAdOptions? options = null)
    {
        var network = new HouseAdNetwork(runtime.MainThread, options);
        runtime.SetService(network);
        runtime.SetService<IAdNetwork>(network);
        runtime.SetService<IBannerStrip>(network);
        runtime.AddScreenCover(network);
        return network;
    }

    public HouseAdOptions Options { get; }

    /// <summary>Who closes full-screen adverts when no player clicks; null leaves them to the player or a test.</summary>
    public IAdViewer? Viewer { get; set; }

    /// <summary>Seconds of real time this network has run.</summary>
    public float Time { get; private set; }

    public string? ApplicationId { get; private set; }
    public bool Initialized { get; private set; }
    public bool PausesAppWhileShowing => _pauseWhileShowing;

    /// <summary>The window's size in pixels, as the host last laid it out.</summary>
    public (int Width, int Height) WindowSize { get; set; } = (Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>
    /// Whether the host gives the banner its strip below the game (the window does). Without it, as
    /// headless, the banner is not on screen to be tapped and the game keeps the whole area.
    /// </summary>
    public bool BannerLaidOut { get; set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public ShowingAd? Showing { get; private set; }

    /// <summary>Banners made and not destroyed.</summary>
    public IReadOnlyList<IBannerAd> LiveBanners => _banners;

    /// <summary>The banner drawn on screen: the last one shown that has an advert.</summary>
    public IBannerAd? VisibleBanner
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].OnScreen) return _banners[i];
            return null;
        }
    }

    /// <summary>What the network did, oldest first ("banner 2 made", "rewarded 1 shown", ...), for tests and diagnostics.</summary>
    public IReadOnlyList<string> History => _history;

    public int InterstitialLoads { get; private set; }
    public int RewardedLoads { get; private set; }
    public int BannerLoads { get; private set; }

    // The advertising interface --------------------------------------------------------------

    public void Initialize(string applicationId, Action? completed = null)
    {
        ApplicationId = applicationId;
        Initialized = true;
        Record($"initialised for {applicationId}");
        if (completed != null) Post(completed);
    }

    public void SetAppPauseOnBackground(bool pause) => _pauseWhileShowing = pause;

    public AdOrientation CurrentOrientation => WindowSize.Width <= WindowSize.Height ? AdOrientation.Portrait : AdOrientation.Landscape;

    public AdSize AnchoredAdaptiveBannerSize(AdOrientation orientation, int width)
    {
        var pixels = width == AdSize.FullWidth ? WindowSize.Width : Math.Max(1, width);
        return new AdSize(width == AdSize.FullWidth ? AdSize.FullWidth : pixels, HouseAdLayout.AdaptiveBannerHeight(orientation, pixels));
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new HouseBannerAd(this, unitId, size, position);
        _banners.Add(banner);
        Record($"banner {++_bannersMade} made");
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        Record($"interstitial {++_interstitialsMade} made");
        return new HouseInterstitialAd(this, unitId);
    }

    public IRewardedAd CreateRewarded(string unitId)
    {
        Record($"rewarded {++_rewardedMade} made");
        return new HouseRewardedAd(this, unitId);
    }

    // The screen cover -----------------------------------------------------------------------

    public bool CoversGame => Showing != null;
    public bool PausesGame => Showing != null && _pauseWhileShowing;

    public void Advance(float realSeconds)
    {
        if (Held) return;
        if (_seed != Options.Seed)
        {
            _seed = Options.Seed;
            _random = new Random(_seed);
        }
        Time += MathF.Max(0f, realSeconds);
        for (var i = 0; i < _loading.Count;)
        {
            if (_loading[i].Tick(Time)) _loading.RemoveAt(i);
            else i++;
        }
        if (Showing is not { } ad) return;
        ad.ElapsedSeconds += MathF.Max(0f, realSeconds);
        if (ad.Kind == ShowingAdKind.Rewarded && !ad.WatchReported && ad.WatchedToEnd)
        {
            ad.WatchReported = true;
            Record("rewarded watched to the end");
            ad.OnWatchedToEnd?.Invoke();
        }
        if (ad.IsOpen) Viewer?.Watch(ad);
    }

    /// <summary>While held, the network's clock stands still: loads wait and nothing counts down.</summary>
    public bool Held { get; set; }

    /// <summary>The loads still waiting, oldest first: the kind of advert ("banner", "interstitial", "rewarded") and the network time it is due at.</summary>
    public IReadOnlyList<(string Kind, float Due)> WaitingLoads()
    {
        var waits = new List<(string, float)>(_loading.Count);
        foreach (var ad in _loading) waits.Add((KindName(ad), ad.Due));
        return waits;
    }

    /// <summary>
    /// Puts the network's clock and the loads waiting now where a recorded run had them: each is due when
    /// the recording's next load of its kind was; one it had no wait for had finished there, and finishes
    /// now (it fills or fails as it would have). A replay starts its play from here, so how long its own
    /// start-up took cannot change which adverts are ready, nor when the others will be.
    /// </summary>
    public void ResumeLoads(float time, IReadOnlyList<(string Kind, float Due)> waits)
    {
        Time = time;
        var used = new bool[waits.Count];
        for (var i = 0; i < _loading.Count;)
        {
            var ad = _loading[i];
            var kind = KindName(ad);
            var match = -1;
            for (var k = 0; k < waits.Count && match < 0; k++)
                if (!used[k] && waits[k].Kind == kind) match = k;
            if (match >= 0)
            {
                used[match] = true;
                ad.Due = waits[match].Due;
                i++;
            }
            else if (ad.Tick(float.PositiveInfinity)) _loading.RemoveAt(i);
            else i++;
        }
    }

    public bool TakeInput(InputState input)
    {
        var (w, h) = WindowSize;
        var p = input.PointerPosition;
        if (Showing is { } ad)
        {
            // The Back key closes an advert whose close control can be used; it never reaches the game.
            if (input.BackPressed) ad.Close();
            if (input.PointerDown)
                _press = HouseAdLayout.CloseControl(w, h).Contains(p) ? Press.Close
                    : HouseAdLayout.LearnMore(w, h).Contains(p) ? Press.LearnMore : Press.Elsewhere;
            if (input.PointerUp)
            {
                if (_press == Press.Close && HouseAdLayout.CloseControl(w, h).Contains(p)) ad.Close();
                else if (_press == Press.LearnMore && HouseAdLayout.LearnMore(w, h).Contains(p)) LearnMore(ad);
                _press = Press.None;
            }
            return true;
        }
        // The release of the click that closed an advert belongs to the advert too.
        if (_press is Press.Close or Press.LearnMore or Press.Elsewhere)
        {
            if (!input.PointerHeld || input.PointerUp) _press = Press.None;
            return true;
        }
        var banner = BannerLaidOut ? VisibleBanner as HouseBannerAd : null;
        if (input.PointerDown && banner != null && HouseAdLayout.Banner(banner.Size, banner.Position, w, h).Contains(p))
            _press = Press.Banner;
        if (_press != Press.Banner) return false;
        if (input.PointerUp || !input.PointerHeld)
        {
            if (input.PointerUp && banner != null && HouseAdLayout.Banner(banner.Size, banner.Position, w, h).Contains(p)) banner.Open();
            _press = Press.None;
        }
        return true;
    }

    /// <summary>
    /// LEARN MORE on a house advert: the application is told where it leads (<see cref="TakeChosenDestination"/>),
    /// and the advert closes when it may (a rewarded one only once watched, so its reward is not lost).
    /// </summary>
    public void LearnMore(ShowingAd ad)
    {
        if (!ad.IsOpen) return;
        ad.OnLeaveApplication?.Invoke();
        if (ad.Creative.Destination is { } destination)
        {
            _chosenDestination = destination;
            Record($"learn more: {destination}");
        }
        if (ad.Kind != ShowingAdKind.Rewarded || ad.WatchedToEnd) ad.Close();
    }

    /// <summary>Where the last LEARN MORE pressed leads, once: the application opens it when it can. Null when none is waiting.</summary>
    public string? TakeChosenDestination()
    {
        var chosen = _chosenDestination;
        _chosenDestination = null;
        return chosen;
    }

    /// <summary>Whether a LEARN MORE is waiting for the application to open its destination.</summary>
    public bool HasChosenDestination => _chosenDestination != null;

    public void WindowLaidOut(int width, int height)
    {
        WindowSize = (width, height);
        BannerLaidOut = true;
    }

    /// <summary>
    /// Pixels at the bottom of the window kept for the newest bottom banner not hidden: from the moment it
    /// is made, loaded or not, so the game is laid out once and stays put when the banner arrives. Set to
    /// fill no advert at all, the network knows none will come and keeps nothing.
    /// </summary>
    public int ReservedBottomPixels(int windowWidth, int windowHeight)
    {
        if (Options.FillRate <= 0) return 0;
        for (var i = _banners.Count - 1; i >= 0; i--)
        {
            var banner = _banners[i];
            if (banner.Position != AdPosition.Bottom || banner.Hidden) continue;
            return (int)MathF.Round(HouseAdLayout.Banner(banner.Size, banner.Position, windowWidth, windowHeight).Height);
        }
        return 0;
    }

    /// <summary>The strip kept for a banner that has not arrived (or found no advert), for the window to mark out.</summary>
    public Rect? EmptyBannerStrip
    {
        get
        {
            if (!BannerLaidOut || VisibleBanner != null) return null;
            var (w, h) = WindowSize;
            var kept = ReservedBottomPixels(w, h);
            return kept > 0 ? new Rect(0, h - kept, w, kept) : null;
        }
    }

    // For the adverts ------------------------------------------------------------------------

    internal void Post(Action work) => _queue.Post(work);

    internal void StartedLoading(HouseAd ad)
    {
        switch (ad)
        {
            case HouseBannerAd: BannerLoads++; break;
            case HouseInterstitialAd: InterstitialLoads++; break;
            case HouseRewardedAd: RewardedLoads++; break;
        }
        if (!_loading.Contains(ad)) _loading.Add(ad);
        Record($"{KindName(ad)} load started");
    }

    internal void Forget(HouseAd ad)
    {
        _loading.Remove(ad);
        if (ad is HouseBannerAd b && _banners.Remove(b)) Record("banner destroyed");
        else if (ad is HouseInterstitialAd) Record("interstitial destroyed");
    }

    /// <summary>Seconds the load starting now takes: the first interstitial of a start comes quicker.</summary>
    internal float LoadDelayFor(HouseAd ad)
    {
        if (ad is HouseInterstitialAd && !_firstInterstitialLoaded)
        {
            _firstInterstitialLoaded = true;
            if (Options.FirstInterstitialLoadDelaySeconds is float first)
                return MathF.Max(0f, MathF.Min(first, Options.LoadDelaySeconds));
        }
        return MathF.Max(0f, Options.LoadDelaySeconds);
    }

    /// <summary>Whether an interstitial load answered now falls inside the frequency cap.</summary>
    public bool InterstitialCapped =>
        _lastInterstitialShown is float shown && Time - shown < Options.InterstitialMinIntervalSeconds;

    /// <summary>Null when the load finds an advert; otherwise the failure's message.</summary>
    internal string? DrawFill(HouseAd ad)
    {
        if (!string.IsNullOrEmpty(Options.Faults.LoadError)) return Options.Faults.LoadError;
        if (ad is HouseInterstitialAd && InterstitialCapped)
        {
            Record("interstitial capped");
            return NoFill;
        }
        if (Options.FillRate >= 1.0) return null;
        return _random.NextDouble() < Options.FillRate ? null : NoFill;
    }

    internal HouseAdCreative NextCreative()
    {
        var all = Options.Creatives;
        if (all.Count == 0) return new HouseAdOptions().Creatives[0];
        return all[_nextCreative++ % all.Count];
    }

    internal bool BeginShowing(ShowingAdKind kind, HouseAdCreative creative, float closeDelay, float watchSeconds,
        Action onClose, Action? onWatchedToEnd = null, Action? onLeaveApplication = null)
    {
        if (Showing != null) return false;
        Showing = new ShowingAd(this, kind, creative, MathF.Max(0f, closeDelay), watchSeconds)
        {
            OnClose = onClose,
            OnWatchedToEnd = onWatchedToEnd,
            OnLeaveApplication = onLeaveApplication,
        };
        if (kind == ShowingAdKind.Interstitial) _lastInterstitialShown = Time;
        Record($"{Name(kind)} shown");
        return true;
    }

    internal void EndShowing(ShowingAd ad)
    {
        if (!ReferenceEquals(Showing, ad) || !ad.IsOpen) return;
        ad.IsOpen = false;
        Showing = null;
        Record($"{Name(ad.Kind)} closed after {ad.ElapsedSeconds:0.00} s");
        ad.OnClose?.Invoke();
    }

    private static string Name(ShowingAdKind kind) => kind switch
    {
        ShowingAdKind.Interstitial => "interstitial",
        ShowingAdKind.Rewarded => "rewarded",
        _ => "banner page",
    };

    private static string KindName(HouseAd ad) => ad switch
    {
        HouseBannerAd => "banner",
        HouseInterstitialAd => "interstitial",
        _ => "rewarded",
    };

    private void Record(string what)
    {
        if (_history.Count >= HistoryLimit) _history.RemoveAt(0);
        _history.Add(what);
    }
}
