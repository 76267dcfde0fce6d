using System.Collections;
using System.Globalization;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Look;
using Quillfern.Services;

namespace Quillfern.Progress;

/// <summary>
/// The daily gift: when the play scene starts and a day has passed since the last claim (or on the
/// very first launch) it opens the reward panel; claiming pays, flies the coins, closes the panel a
/// little later and sets a reminder for the next day.
/// </summary>
public sealed class DailyReward : Component
{
    public delegate void OnRewardClaimed();

    public const string ReminderTitle = "Daily Reward!";
    public const string ReminderText = "Claim Your Daily Reward Now!!";
    public const string ReminderIcon = "bell";
    public static readonly (float r, float g, float b, float a) ReminderTint = (0f, 0.6f, 1f, 1f);
    public static readonly TimeSpan ReminderDelay = TimeSpan.FromSeconds(86400);

    public SceneObject? RewardPanel;
    private DateTimeOffset LastTime;
    private float totalSeconds;
    public float rewardSeconds = 86400f;
    public UiText? rewardText;
    public UiButton? claimButton;
    public int rewardCoinsMultiplier = 1;
    public ILocalNotifications? Notifications;
    public static event OnRewardClaimed? onRewardClaimed;
    private bool _Claimed;

    /// <summary>The gift panel is up, waiting for its claim or closing after it.</summary>
    public bool IsOffering => RewardPanel is { ActiveSelf: true };

    /// <summary>This panel's gift has been paid.</summary>
    public bool Claimed => _Claimed;

    /// <summary>Seconds from the last claim to now at the last check.</summary>
    public float TotalSeconds => totalSeconds;

    protected override void Start() => Check_For_Reward();

    public void Check_For_Reward()
    {
        var now = DeviceClock.Now;
        if (!Preferences.HasKey(PrefKeys.LastTime))
        {
            Get_Reward();
            totalSeconds = 0f;
            StoreLastTime(now);
            return;
        }
        var text = Preferences.GetString(PrefKeys.LastTime);
        if (!RewardClock.TryRead(text, out var last))
        {
            // Left alone, an unreadable time would stop the gift for good; start the day again instead.
            Log.Error($"The daily reward's last claim time \"{text}\" cannot be read; its clock starts again from now.");
            totalSeconds = 0f;
            StoreLastTime(now);
            return;
        }
        if (RewardClock.IsInTheFuture(last, now))
        {
            // The clock was set forward for a claim and back again: waiting for that date would lock the gift out.
            Log.Error($"The daily reward's last claim time \"{text}\" lies ahead of now; its clock starts again from now.");
            totalSeconds = 0f;
            StoreLastTime(now);
            return;
        }
        LastTime = last;
        totalSeconds = (float)(now - LastTime).TotalSeconds;
        if (rewardSeconds < totalSeconds) Get_Reward();
    }

    public void Get_Reward()
    {
        RewardPanel?.SetActive(true);
        if (rewardText == null) return;
        rewardText.Text = Amount.ToString(CultureInfo.InvariantCulture);
        rewardText.Object.SetActive(true);
    }

    /// <summary>How long until the next gift is due (zero or less: due now, unless this panel's was just claimed).</summary>
    public TimeSpan UntilNextGift() =>
        LastTime == default ? TimeSpan.Zero : TimeSpan.FromSeconds(rewardSeconds) - (DeviceClock.Now - LastTime);

    /// <summary>What a claim pays: the day counter times the multiplier.</summary>
    public int Amount => Keeper.DailyGift(rewardCoinsMultiplier);

    public void Claim_Reward()
    {
        if (_Claimed) return;
        var sound = SoundManager.Instance;
        sound?.Play_Sound(1, sound.Btn_Click);
        _Claimed = true;
        Supervisor.instance?.ActivateCoinAnimation();
        ProcessRewardTask();
        StartSequence(Claim_Reward_1(), nameof(Claim_Reward_1));
    }

    /// <summary>Pays, starts the day again, and only once both are stored sets tomorrow's reminder.</summary>
    public void ProcessRewardTask()
    {
        // The gift and its time are stored as one: a kill between them would pay the same gift again.
        Preferences.WriteTogether(() =>
        {
            Keeper.AddToCoins(Amount);
            totalSeconds = 0f;
            StoreLastTime(DeviceClock.Now);
        });
        onRewardClaimed?.Invoke();
        // One day ahead whatever the interval is; earlier reminders stay.
        Notifications?.Schedule(ReminderDelay, ReminderTitle, ReminderText, ReminderIcon, ReminderTint);
    }

    public IEnumerator Claim_Reward_1()
    {
        yield return new WaitForSeconds(0.3f);
        yield return new WaitForSeconds(3f);
        RewardPanel?.SetActive(false);
    }

    private void StoreLastTime(DateTimeOffset now)
    {
        LastTime = now;
        Preferences.SetString(PrefKeys.LastTime, RewardClock.Format(now));
    }

    internal static void ResetStatics() => onRewardClaimed = null;
}
