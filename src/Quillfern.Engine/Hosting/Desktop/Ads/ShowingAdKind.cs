namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>What kind of advert covers the screen.</summary>
public enum ShowingAdKind
{
    Interstitial,
    Rewarded,
    /// <summary>The full-screen page a banner opens when tapped.</summary>
    BannerPage,
}
