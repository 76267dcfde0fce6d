/*
 * Checks the DailyReward_CV component by itself, on hand-built scene objects and against a clock
 * that stands still until a test replaces it. The constructor fixes the clock and lays out the
 * panels, card, text and button. A test then stores a claim time as a decimal count of ticks,
 * calls Start to add the component and run two frames, and reads the outcome from the component,
 * the widgets and the stored preferences. Stored values and panel states have to be in place
 * before Start, because the component first acts on them there.
 */
using System.Globalization;
using System.Numerics;
using Quillfern.Engine.Device;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Progress;
using Quillfern.Tests.Game;
using Quillfern.Tests.Services;

namespace Quillfern.Tests.Progress;

/// <summary>The countdown variant of the daily gift as a component on a small start screen.</summary>
public sealed class DailyRewardCountdownTests : IDisposable
{
    private static readonly DateTimeOffset Today = new(2026, 12, 24, 9, 30, 0, TimeSpan.Zero);
    private readonly SmallScene _scene = new();
    private readonly GameManager _gm;
    private readonly SceneObject _wildCard;
    private readonly UiText _text;
    private readonly UiButton _claim;

    public DailyRewardCountdownTests()
    {
        // The component measures stored ticks against the device clock, so the fixed clock must be
        // in place before TicksAgo or Start is used.
        DeviceClock.Override(new ManualClock(Today));
        _gm = _scene.Manager();
        _gm.StartPanel = _scene.Add("StartPanel", Vector3.Zero);
        _gm.settingPanel = _scene.Add("settingPanel", Vector3.Zero);
        _gm.settingPanel.SetActive(false);
        _wildCard = _scene.Add("WildCard", Vector3.Zero);
        // The card starts hidden and the claim button starts disabled, so finding either of them
        // on later is the component's doing.
        _wildCard.SetActive(false);
        _text = _scene.Add("RewardText", Vector3.Zero).AddComponent<UiText>(t => t.Text = "scene text");
        _claim = _scene.Add("Claim", Vector3.Zero).AddComponent<UiButton>(b => b.Interactable = false);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A negative count gives a time ahead of now: TicksAgo(-3600) is 10:30 on the test's day.
    /// </summary>
    private static ulong TicksAgo(double seconds) => (ulong)DeviceClock.Now.DateTime.AddSeconds(-seconds).Ticks;

    /// <summary>
    /// The caller's set runs last in the initialiser, so it can override the values given here, and
    /// all of them are assigned before the two frames run.
    /// </summary>
    private DailyReward_CV Start(Action<DailyReward_CV>? set = null)
    {
        var reward = _scene.Add("DailyReward_CV", Vector3.Zero).AddComponent<DailyReward_CV>(r =>
        {
            r.openwildcardButton = _wildCard;
            r.rewardText = _text;
            r.claimButton = _claim;
            r.rewardCoinsMultiplier = 25;
            set?.Invoke(r);
        });
        _scene.Frames(2);
        return reward;
    }

    [Theory]
    [InlineData(86399, false)]
    [InlineData(86401, true)]
    public void ARewardIsDueOnlyAfterAWholeDay(double secondsAgo, bool due)
    {
        Preferences.SetString(PrefKeys.LastRewarded, TicksAgo(secondsAgo).ToString(CultureInfo.InvariantCulture));
        var reward = Start();

        Assert.Equal(due, reward.canGetReward);
        Assert.Equal(due, _wildCard.ActiveSelf);
        Assert.Equal(due, _claim.Interactable);
        // One second short of a day leaves 1, and one second past it leaves -1: the value is not
        // held at zero.
        Assert.Equal(86400 - secondsAgo, reward.SecondsLeft, 1);
        Assert.Equal("25", _text.Text); // day counter 1 x 25: what the next claim pays
    }

    [Fact]
    public void ADueRewardIsNotOfferedOverTheSettingsPanel()
    {
        // Opened before Start, so the panel is already showing when the component decides. The
        // gift still counts as due; only the offer is held back.
        _gm.settingPanel!.SetActive(true);
        Preferences.SetString(PrefKeys.LastRewarded, TicksAgo(2 * 86400).ToString(CultureInfo.InvariantCulture));
        var reward = Start();
        Assert.True(reward.canGetReward);
        Assert.False(_wildCard.ActiveSelf);
        Assert.False(_claim.Interactable);
    }

    [Fact]
    public void AClaimTimeAheadOfNowIsNotDue()
    {
        // The clock was set back an hour after the claim: without care the gap wraps round and pays again.
        Preferences.SetString(PrefKeys.LastRewarded, TicksAgo(-3600).ToString(CultureInfo.InvariantCulture));
        var reward = Start();
        Assert.False(reward.canGetReward);
        Assert.False(reward.CanGetReward());
        Assert.False(_wildCard.ActiveSelf);
    }

    public static TheoryData<ulong, bool> ClaimsAheadOfNow => new()
    {
        { Ahead(TimeSpan.FromMinutes(30)), false }, // within a clock's drift: kept
        { Ahead(TimeSpan.FromHours(3)), true },     // the clock was set forward for the claim, then back
        { Ahead(TimeSpan.FromDays(400)), true },
        { ulong.MaxValue, true },                    // beyond any date
    };

    /// <summary>
    /// Counts from Today and not from DeviceClock.Now, because theory data can be built before the
    /// constructor has set the clock.
    /// </summary>
    private static ulong Ahead(TimeSpan by) => (ulong)(Today.DateTime + by).Ticks;

    [Theory]
    [MemberData(nameof(ClaimsAheadOfNow))]
    public void AClaimTimeFarAheadOfNowStartsTheCountdownAgainFromNow(ulong claimed, bool restarted)
    {
        Preferences.SetString(PrefKeys.LastRewarded, claimed.ToString(CultureInfo.InvariantCulture));
        var reward = Start();

        Assert.False(reward.canGetReward);
        var stored = restarted ? (ulong)Today.DateTime.Ticks : claimed;
        Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), Preferences.GetString(PrefKeys.LastRewarded));
        // A day and a little on, the gift is due again rather than held back until the far date.
        DeviceClock.Override(new ManualClock(Today.AddDays(1).AddMinutes(31)));
        // The method answers by the clock at the time of the call, with no frame in between. A
        // claim kept at 30 minutes ahead is now 24 h 1 min old, and a restarted one 24 h 31 min,
        // so both are past a day.
        Assert.True(reward.CanGetReward());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("-5")]
    public void WithoutAReadableClaimTimeNothingIsOffered(string? stored)
    {
        // The null case leaves the key unset. The other strings do not parse as an unsigned tick
        // count, "-5" because of its sign.
        if (stored != null) Preferences.SetString(PrefKeys.LastRewarded, stored);
        var reward = Start();
        Assert.True(reward.canGetReward); // keeps its value
        // The untouched text shows that the refresh stopped before reaching the widgets, so
        // canGetReward being true does not by itself mean an offer.
        Assert.Equal("scene text", _text.Text);
        Assert.False(_wildCard.ActiveSelf);
    }

    [Fact]
    public void AClaimPaysTheCounterTimesTheMultiplierAndHidesTheWildCard()
    {
        Preferences.SetString(PrefKeys.LastRewarded, TicksAgo(2 * 86400).ToString(CultureInfo.InvariantCulture));
        var reward = Start();
        // Day counter 1 pays 1 x 25 and then steps to 2. The stored time becomes now, which is why
        // a new check straight afterwards says no.
        reward.GetReward();

        Assert.Equal(25, Keeper.GetCoins());
        Assert.Equal(2, Keeper.GetDayCount());
        Assert.False(_wildCard.ActiveSelf);
        Assert.False(_claim.Interactable);
        Assert.Equal(((ulong)DeviceClock.Now.DateTime.Ticks).ToString(CultureInfo.InvariantCulture), Preferences.GetString(PrefKeys.LastRewarded));
        Assert.False(reward.CanGetReward());
    }

    [Theory]
    [InlineData(true, 4, 25, 2)]  // past the cycle: back to day 1, pays 1 x 25, then day 2
    [InlineData(true, 3, 75, 4)]  // the cycle's last day still pays in full
    [InlineData(false, 9, 225, 10)] // without cycling the gift keeps growing
    public void RecursiveRewardsWrapTheDayCounter(bool recursive, int counter, int paid, int after)
    {
        Preferences.SetInt(Keeper.days, counter);
        var reward = Start(r => { r.recursiveRewards = recursive; r.rewardedDays = 3; });
        // Called directly, with no claim time stored by the test, so the cases exercise the wrap,
        // the payment and the step alone. The text keeps the amount just paid: 75 while the
        // counter already stands at 4.
        reward.ProcessRewardTask();
        Assert.Equal(paid, Keeper.GetCoins());
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), _text.Text);
        Assert.Equal(after, Keeper.GetDayCount());
    }
}
