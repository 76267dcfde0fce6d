namespace Quillfern.Settings;

/// <summary>The advertising application identifier and the three advert unit identifiers.</summary>
public sealed class AdSettings
{
    // Identifiers of the desktop advert network built into the game.
    public const string DefaultApplicationId = "quillfern-desktop-app";
    public const string DefaultBannerUnitId = "quillfern-desktop-banner";
    public const string DefaultInterstitialUnitId = "quillfern-desktop-interstitial";
    public const string DefaultRewardedUnitId = "quillfern-desktop-rewarded";

    public string ApplicationId { get; set; } = DefaultApplicationId;
    public string BannerUnitId { get; set; } = DefaultBannerUnitId;
    public string InterstitialUnitId { get; set; } = DefaultInterstitialUnitId;
    public string RewardedUnitId { get; set; } = DefaultRewardedUnitId;
}
