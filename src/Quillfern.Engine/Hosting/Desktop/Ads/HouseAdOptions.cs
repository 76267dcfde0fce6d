using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// How the built-in advert network behaves: how long a load takes, how often it fills, how long the
/// full-screen adverts keep the player, what the reward is, and faults to inject. Read live, so a
/// change takes effect at the next load or show.
/// </summary>
public sealed class HouseAdOptions
{
    public const float DefaultLoadDelaySeconds = 1.5f;
    public const float DefaultInterstitialCloseDelaySeconds = 3f;
    public const float DefaultRewardedSeconds = 5f;

    /// <summary>Seconds from a load request to its loaded or failed event.</summary>
    public float LoadDelaySeconds { get; set; } = DefaultLoadDelaySeconds;

    /// <summary>
    /// Seconds the first interstitial load of a start takes, when it is to come quicker than the others
    /// (so an advert offered at start-up is ready by then); null: as every load.
    /// </summary>
    public float? FirstInterstitialLoadDelaySeconds { get; set; }

    /// <summary>
    /// The frequency cap: an interstitial load answered less than this many seconds after the last
    /// interstitial was shown finds no advert ("No fill."). Rewarded adverts are never capped. 0: no cap.
    /// </summary>
    public float InterstitialMinIntervalSeconds { get; set; }

    /// <summary>The share of loads that find an advert, 0 to 1; the rest fail with "No fill.".</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Seconds before an interstitial's close control can be used.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = DefaultInterstitialCloseDelaySeconds;

    /// <summary>Seconds a rewarded advert must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = DefaultRewardedSeconds;

    public string RewardType { get; set; } = "Reward";
    public double RewardAmount { get; set; } = 1;
    public RewardTiming RewardTiming { get; set; } = RewardTiming.AtCountdownEnd;
    public HouseAdFaults Faults { get; set; } = new();

    /// <summary>Seed of the fill-rate draws, so a run can be repeated.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The adverts served, in turn. The host application fills these with its own cards.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; set; } = new[]
    {
        new HouseAdCreative("YOUR ADVERT HERE", "A house advert of the built-in network.", Color.FromHex("#264653"), Color.FromHex("#E9C46A")),
    };

    /// <summary>
    /// Gives <paramref name="target"/> this network's behaviour (timings, fill, reward, seed and a copy of
    /// the faults), leaving its creatives alone: what a recorded play keeps and a replay puts back.
    /// </summary>
    public void CopyBehaviourTo(HouseAdOptions target)
    {
        target.LoadDelaySeconds = LoadDelaySeconds;
        target.FirstInterstitialLoadDelaySeconds = FirstInterstitialLoadDelaySeconds;
        target.InterstitialMinIntervalSeconds = InterstitialMinIntervalSeconds;
        target.FillRate = FillRate;
        target.InterstitialCloseDelaySeconds = InterstitialCloseDelaySeconds;
        target.RewardedSeconds = RewardedSeconds;
        target.RewardType = RewardType;
        target.RewardAmount = RewardAmount;
        target.RewardTiming = RewardTiming;
        target.Seed = Seed;
        target.Faults = new HouseAdFaults
        {
            LoadError = Faults.LoadError,
            ShowFindsNothing = Faults.ShowFindsNothing,
            ShowError = Faults.ShowError,
            RewardWithheld = Faults.RewardWithheld,
        };
    }

    /// <summary>No waiting anywhere: loads finish on the next frame, adverts can be closed at once and a rewarded one is earned at once.</summary>
    public static HouseAdOptions Instant() => new()
    {
        LoadDelaySeconds = 0f,
        InterstitialCloseDelaySeconds = 0f,
        RewardedSeconds = 0f,
    };
}
