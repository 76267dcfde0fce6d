using System.Globalization;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Look;

namespace Quillfern.Progress;

/// <summary>
/// The countdown daily reward: at scene start it works out from the stored claim time whether a gift is
/// due and, on an undisturbed start screen, offers it with a wild-card button. Claims pay more each time
/// (the day counter), optionally starting over after <see cref="rewardedDays"/>.
/// </summary>
public sealed class DailyReward_CV : Component
{
    public delegate void OnRewardClaimed();

    public int secondsToWait = 86400;
    public bool recursiveRewards;
    public SceneObject? openwildcardButton;
    public UiText? rewardText;
    public UiButton? claimButton;
    public int rewardCoinsMultiplier = 1;
    public int rewardedDays = 7;
    public bool canGetReward = true;
    public static event OnRewardClaimed? onRewardClaimed;
    private ulong lastRewarded;
    private ulong difference;
    private ulong milisec;
    private float milisecToWait;
    private float secondsLeft;

    /// <summary>Seconds left until the next gift at the last check; negative once due.</summary>
    public float SecondsLeft => secondsLeft;

    protected override void Start()
    {
        Log.Info("Start");
        var stored = Preferences.GetString(PrefKeys.LastRewarded);
        if (!ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out lastRewarded)) return;
        var now = NowTicks;
        if (RewardClock.IsInTheFuture(lastRewarded, now))
        {
            // A claim made with the clock set forward would otherwise hold the next gift back until that date.
            Log.Error($"The countdown gift's last claim time {stored} lies ahead of now; its clock starts again from now.");
            lastRewarded = now;
            Preferences.SetString(PrefKeys.LastRewarded, lastRewarded.ToString(CultureInfo.InvariantCulture));
        }
        if (CanGetReward())
        {
            Log.Info("Can get reward");
            canGetReward = true;
        }
        else canGetReward = false;
        if (rewardText != null) rewardText.Text = Amount.ToString(CultureInfo.InvariantCulture);
        canGetReward = CanGetReward();
        if (canGetReward && StartScreenUndisturbed())
        {
            openwildcardButton?.SetActive(true);
            if (claimButton != null) claimButton.Interactable = true;
        }
    }

    public bool CanGetReward()
    {
        var now = NowTicks;
        // A claim time ahead of now (the clock was set back) is not due: the gap would wrap round
        // in unsigned arithmetic and pay out at once.
        difference = now >= lastRewarded ? now - lastRewarded : 0UL;
        milisec = difference / 10000UL;
        milisecToWait = secondsToWait * 1000;
        secondsLeft = (milisecToWait - milisec) / 1000f;
        return secondsLeft < 0f;
    }

    public void GetReward()
    {
        if (claimButton != null) claimButton.Interactable = false;
        Supervisor.instance?.ActivateCoinAnimation();
        lastRewarded = NowTicks;
        // The claim's time, the pay and the day counter are stored as one, or a kill could pay twice.
        Preferences.WriteTogether(() =>
        {
            Preferences.SetString(PrefKeys.LastRewarded, lastRewarded.ToString(CultureInfo.InvariantCulture));
            ProcessRewardTask();
        });
        openwildcardButton?.SetActive(false);
    }

    public void ProcessRewardTask()
    {
        Preferences.WriteTogether(PayAndCount);
        onRewardClaimed?.Invoke();
    }

    private void PayAndCount()
    {
        if (recursiveRewards && rewardedDays < Keeper.GetDayCount()) Keeper.ResetDayCount();
        var amount = Amount;
        Keeper.AddToCoins(amount);
        if (rewardText != null)
        {
            rewardText.Text = amount.ToString(CultureInfo.InvariantCulture);
            rewardText.Object.SetActive(true);
        }
        Keeper.IncrementDayCount();
    }

    private int Amount => Keeper.DailyGift(rewardCoinsMultiplier);

    /// <summary>100-ns ticks of local time since 1 January of year 1.</summary>
    private static ulong NowTicks => (ulong)DeviceClock.Now.DateTime.Ticks;

    /// <summary>The start screen is up and nothing covers it: no run, no other panel.</summary>
    internal static bool StartScreenUndisturbed()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.GameStarted || gm.StartPanel is not { ActiveSelf: true }) return false;
        SceneObject?[] others = { gm.ContinuePanel, gm.winPanel, gm.settingPanel, gm.diePanel, gm.ExitPanel, gm.RatePanel };
        return others.All(p => p is not { ActiveSelf: true });
    }

    internal static void ResetStatics() => onRewardClaimed = null;
}
