using System.Collections;
using System.Globalization;
using Quillfern.Engine.Core;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.Settings;

namespace Quillfern.Ads;

/// <summary>
/// The game's one driver of the advert network: initialises it once per start of the application,
/// keeps an interstitial and a rewarded advert loaded, makes a new bottom banner whenever the play
/// scene asks, shows the full-screen adverts on request, logs every event and tells the game
/// controller when an advert started for a continue or a skip closes or grants its reward.
/// </summary>
public sealed class AdManager : Component
{
    private const string Digits = "0123456789";

    public static AdManager? Instance;

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public bool _is_interstitial_loaded;
    public bool _is_rewarded_loaded;

    /// <summary>Set at creation: the network, the application identifier and the three unit identifiers.</summary>
    public IAdNetwork? Network;
    public string ApplicationId = AdSettings.DefaultApplicationId;
    public string BannerUnitId = AdSettings.DefaultBannerUnitId;
    public string InterstitialUnitId = AdSettings.DefaultInterstitialUnitId;
    public string RewardedUnitId = AdSettings.DefaultRewardedUnitId;

    /// <summary>
    /// Makes the ad manager's object unless one is alive (it must exist once per application start,
    /// before the first play scene), with the runtime's network and the settings' identifiers.
    /// </summary>
    public static AdManager CreateOnce(Runtime runtime, SceneBuilder? builder = null)
    {
        if (Instance is { IsDestroyed: false } live) return live;
        var settings = runtime.TryGetService<GameSettings>()?.Ads ?? new AdSettings();
        var network = runtime.TryGetService<IAdNetwork>();
        void Fill(AdManager a)
        {
            a.Network = network;
            a.ApplicationId = settings.ApplicationId;
            a.BannerUnitId = settings.BannerUnitId;
            a.InterstitialUnitId = settings.InterstitialUnitId;
            a.RewardedUnitId = settings.RewardedUnitId;
        }
        if (builder != null) return builder.Create("AdManager").AddComponent<AdManager>(Fill);
        var o = new SceneObject("AdManager");
        var manager = o.AddComponent<AdManager>(Fill);
        runtime.World.Add(o);
        return manager;
    }

    protected override void Awake()
    {
        Instance = this;
        Runtime.Scenes.MarkSurvivesLoads(Object);
    }

    protected override void Start()
    {
        Network?.SetAppPauseOnBackground(true);
        Network?.Initialize(ApplicationId);
        RequestInterstitial();
        RequestRewardedVideoAds();
    }

    public AdRequest CreateAdRequest() => new();

    public void RequestBanner()
    {
        if (Network == null) return;
        bannerView?.Destroy();
        var size = Network.AnchoredAdaptiveBannerSize(Network.CurrentOrientation, AdSize.FullWidth);
        bannerView = Network.CreateBanner(BannerUnitId, size, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        if (Network == null) return;
        interstitial?.Destroy();
        interstitial = Network.CreateInterstitial(InterstitialUnitId);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    public void RequestRewardedVideoAds()
    {
        if (Network == null) return;
        // The previous rewarded advert is simply dropped.
        rewardedAd = Network.CreateRewarded(RewardedUnitId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        _is_interstitial_loaded = false;
        Log.Info("Interstitial Ads Clicked========================================");
        if (interstitial != null && interstitial.IsLoaded())
        {
            Log.Info("Interstitial Ads Show ========================================");
            interstitial.Show();
            return;
        }
        RequestInterstitial();
        Log.Info("Interstitial is not ready yet");
        DropPendingShow();
    }

    public void ShowRewardedAd()
    {
        _is_rewarded_loaded = false;
        Log.Info("Video Ads Clicked ========================================");
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            Log.Info("Video Ads Show ========================================");
            rewardedAd.Show();
            return;
        }
        RequestRewardedVideoAds();
        Log.Info("Rewarded ad is not ready yet");
        DropPendingShow();
    }

    /// <summary>
    /// Nothing was shown, so no close will come for the press that asked: clear its guard and its
    /// callback, so a later advert's close cannot run it and continue and skip work again.
    /// </summary>
    private static void DropPendingShow()
    {
        if (GameManager.Instance is { } gm) gm._is_ads_showing = false;
        GameManager.call_back_delegate = null;
    }

    // Banner -----------------------------------------------------------------------------------

    public void HandleAdLoaded()
    {
        bannerView?.Show();
        Log.Info("HandleAdLoaded event received");
    }

    public void HandleAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    // Interstitial -----------------------------------------------------------------------------

    public void HandleInterstitialLoaded()
    {
        _is_interstitial_loaded = true;
        Log.Info("HandleInterstitialLoaded event received");
    }

    public void HandleInterstitialFailedToLoad(string message) => Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed()
    {
        if (GameManager.Instance is { } gm) gm._is_ads_showing = false;
        RequestInterstitial();
        GameManager.call_back_delegate?.Invoke();
        Log.Info("HandleInterstitialClosed event received");
    }

    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    // Rewarded ---------------------------------------------------------------------------------

    public void HandleRewardedAdLoaded()
    {
        _is_rewarded_loaded = true;
        Log.Info("HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(string message) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
        // Shown nothing: no close follows, so the continue or skip that asked must not stay pending.
        DropPendingShow();
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        if (GameManager.Instance is { } gm) gm._isRewardfinish = true;
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type + "==== " + Digits);
    }

    public void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received ==== " + Digits);
        RequestRewardedVideoAds();
        if (GameManager.Instance is { } gm) gm._is_ads_showing = false;
        StartSequence(Ad_Closed(), nameof(Ad_Closed));
    }

    public IEnumerator Ad_Closed()
    {
        yield return WaitForEndOfFrame.Instance;
        var callback = GameManager.call_back_delegate;
        if (callback == null) yield break;
        Log.Info("Delegate Called ===== " + Digits);
        callback();
    }

    internal static void ResetStatics() => Instance = null;
}
