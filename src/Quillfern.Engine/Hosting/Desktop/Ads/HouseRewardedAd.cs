using Quillfern.Engine.Platform.Ads;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// A rewarded advert of the built-in network: full screen with a countdown; it can be closed at any
/// time, and grants its reward only when the countdown has run out first.
/// </summary>
internal sealed class HouseRewardedAd : HouseAd, IRewardedAd
{
    public HouseRewardedAd(HouseAdNetwork network, string unitId) : base(network, unitId) { }

    public event Action<string>? OnAdFailedToShow;
    public event Action<AdReward>? OnUserEarnedReward;

    public void Show()
    {
        var options = Network.Options;
        if (!string.IsNullOrEmpty(options.Faults.ShowError) && State == HouseAdState.Loaded)
        {
            State = HouseAdState.Used;
            var message = options.Faults.ShowError!;
            Raise(() => OnAdFailedToShow?.Invoke(message));
            return;
        }
        if (!IsLoaded())
        {
            Raise(() => OnAdFailedToShow?.Invoke("The rewarded advert is not loaded."));
            return;
        }
        var reward = new AdReward(options.RewardType, options.RewardAmount);
        var timing = options.RewardTiming;
        var withheld = options.Faults.RewardWithheld;
        ShowingAd? shown = null;
        var started = Network.BeginShowing(ShowingAdKind.Rewarded, Creative!, 0f, MathF.Max(0f, options.RewardedSeconds),
            onClose: () =>
            {
                RaiseClosed();
                if (withheld || shown is not { WatchedToEnd: true }) return;
                if (timing == RewardTiming.WithClose) Raise(() => OnUserEarnedReward?.Invoke(reward));
                // Posted from the main thread once the close has been delivered: one frame later.
                else if (timing == RewardTiming.FrameAfterClose) Network.Post(() => Raise(() => OnUserEarnedReward?.Invoke(reward)));
            },
            onWatchedToEnd: () =>
            {
                if (!withheld && timing == RewardTiming.AtCountdownEnd) Raise(() => OnUserEarnedReward?.Invoke(reward));
            });
        if (!started)
        {
            Raise(() => OnAdFailedToShow?.Invoke("Another advert is already showing."));
            return;
        }
        shown = Network.Showing;
        State = HouseAdState.Used;
        RaiseOpening();
    }
}
