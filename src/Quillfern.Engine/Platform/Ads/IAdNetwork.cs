namespace Quillfern.Engine.Platform.Ads;

/// <summary>
/// An advertising network as the game sees it: initialised once with the application identifier,
/// it makes banners, interstitials and rewarded adverts. Every event of the adverts it makes is
/// delivered on the engine's main thread.
/// </summary>
public interface IAdNetwork
{
    void Initialize(string applicationId, Action? completed = null);

    /// <summary>Whether the game's frames stop while a full-screen advert covers it.</summary>
    void SetAppPauseOnBackground(bool pause);

    AdOrientation CurrentOrientation { get; }

    /// <summary>The banner size that fits the screen's width in this orientation; <paramref name="width"/> may be <see cref="AdSize.FullWidth"/>.</summary>
    AdSize AnchoredAdaptiveBannerSize(AdOrientation orientation, int width);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}
