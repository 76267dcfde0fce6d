namespace Quillfern.Engine.Settings;

/// <summary>The advertising application identifier and the three advert unit identifiers.</summary>
public sealed class AdSettings
{
    // The desktop advert network's own identifiers: they serve its built-in adverts and reach no real network.
    public const string DesktopAppId = "desktop-app-quillfern";
    public const string DesktopBannerUnitId = "desktop-banner";
    public const string DesktopInterstitialUnitId = "desktop-interstitial";
    public const string DesktopRewardedUnitId = "desktop-rewarded";

    public string AppId { get; set; } = DesktopAppId;
    public string BannerUnitId { get; set; } = DesktopBannerUnitId;
    public string InterstitialUnitId { get; set; } = DesktopInterstitialUnitId;
    public string RewardedUnitId { get; set; } = DesktopRewardedUnitId;
}
