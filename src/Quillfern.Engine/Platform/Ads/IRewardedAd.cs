namespace Quillfern.Engine.Platform.Ads;

/// <summary>
/// A full-screen advert that grants a reward when watched to the end. Events arrive on the main thread.
/// </summary>
public interface IRewardedAd
{
    string UnitId { get; }

    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    event Action<AdReward>? OnUserEarnedReward;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Covers the screen with the loaded advert, or raises <see cref="OnAdFailedToShow"/>.</summary>
    void Show();
}
