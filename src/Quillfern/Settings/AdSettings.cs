using Quillfern.Engine.Hosting.Desktop.Ads;

namespace Quillfern.Settings;

/// <summary>
/// The advertising application identifier, the three advert unit identifiers, and how the built-in
/// advert network behaves. A network value left unset takes the host's default: realistic waits in
/// the window, none headless (<see cref="HouseAdOptions.Instant"/>).
/// </summary>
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

    /// <summary>Seconds a load takes before its advert is ready (or the load fails).</summary>
    public float? LoadDelaySeconds { get; set; }
    /// <summary>The share of loads that find an advert, 0 to 1.</summary>
    public double? FillRate { get; set; }
    public float? InterstitialCloseDelaySeconds { get; set; }
    /// <summary>The frequency cap: seconds after an interstitial was shown in which no other loads.</summary>
    public float? InterstitialMinIntervalSeconds { get; set; }
    /// <summary>Seconds the first interstitial of a start takes to load.</summary>
    public float? FirstInterstitialLoadDelaySeconds { get; set; }
    /// <summary>Seconds a rewarded advert must be watched for its reward.</summary>
    public float? RewardedSeconds { get; set; }
    /// <summary>When the reward is reported: AtCountdownEnd, WithClose or FrameAfterClose.</summary>
    public RewardTiming? RewardTiming { get; set; }
    public AdFaultSettings Faults { get; set; } = new();

    /// <summary>Puts values that cannot work back to unset; one message each.</summary>
    public void Repair(List<string> problems)
    {
        Faults ??= new AdFaultSettings();
        LoadDelaySeconds = NonNegative(LoadDelaySeconds, "Ads:LoadDelaySeconds", problems);
        InterstitialCloseDelaySeconds = NonNegative(InterstitialCloseDelaySeconds, "Ads:InterstitialCloseDelaySeconds", problems);
        RewardedSeconds = NonNegative(RewardedSeconds, "Ads:RewardedSeconds", problems);
        InterstitialMinIntervalSeconds = NonNegative(InterstitialMinIntervalSeconds, "Ads:InterstitialMinIntervalSeconds", problems);
        FirstInterstitialLoadDelaySeconds = NonNegative(FirstInterstitialLoadDelaySeconds, "Ads:FirstInterstitialLoadDelaySeconds", problems);
        if (FillRate is double rate && !(rate >= 0.0 && rate <= 1.0))
        {
            problems.Add($"Ads:FillRate {rate} is not between 0 and 1; using the default.");
            FillRate = null;
        }
    }

    private static float? NonNegative(float? value, string key, List<string> problems)
    {
        if (value is not float v || (float.IsFinite(v) && v >= 0f)) return value;
        problems.Add($"{key} {v} is not a number of seconds from 0 up; using the default.");
        return null;
    }
}
