namespace Quillfern.Engine.Platform.Ads;

/// <summary>A banner made for one unit identifier, size and position. Events arrive on the main thread.</summary>
public interface IBannerAd
{
    string UnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }

    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    /// <summary>The player tapped the banner and its full-screen content opened.</summary>
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    /// <summary>Takes the banner off the screen for good; no event is raised after this.</summary>
    void Destroy();
}
