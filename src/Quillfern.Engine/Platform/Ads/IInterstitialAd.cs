namespace Quillfern.Engine.Platform.Ads;

/// <summary>A full-screen advert for one unit identifier. Events arrive on the main thread.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }

    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Covers the screen with the loaded advert; does nothing when none is loaded.</summary>
    void Show();
    void Destroy();
}
