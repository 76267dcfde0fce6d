using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>
/// Stored counters at the ends of their range and beyond (written by hand, or by another program):
/// sums stop at the top instead of wrapping into a debt, and what is read is clamped to what the game can use.
/// </summary>
public sealed class HostileStoredValuesTests : IDisposable
{
    private readonly GameSession _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0, 50, 50)]
    [InlineData(int.MaxValue, 50, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MinValue, -50, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void Coins_add_without_wrapping_round(int stored, int added, int expected)
    {
        Preferences.SetInt(Keeper.coinPref, stored);
        Keeper.AddToCoins(added);
        Assert.Equal(expected, Keeper.GetCoins());
    }

    [Theory]
    [InlineData(int.MinValue, 100, int.MinValue)]
    [InlineData(50, int.MinValue, int.MaxValue)] // charging the most negative price is a gift that stops at the top
    [InlineData(500, 150, 350)]
    public void Coins_remove_without_wrapping_round(int stored, int price, int expected)
    {
        Preferences.SetInt(Keeper.coinPref, stored);
        Keeper.RemoveFromCoins(price);
        Assert.Equal(expected, Keeper.GetCoins());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_day_counter_reads_from_1_and_steps_on_without_wrapping(int stored, int read)
    {
        Preferences.SetInt(Keeper.days, stored);
        Assert.Equal(read, Keeper.GetDayCount());
        Keeper.IncrementDayCount();
        Assert.Equal(read == int.MaxValue ? int.MaxValue : read + 1, Preferences.GetInt(Keeper.days, 0));
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(-3, 100)]              // a counter below 1 pays the first day's gift, not a debt
    [InlineData(int.MinValue, 100)]
    [InlineData(int.MaxValue, int.MaxValue)] // the product stops at the top
    [InlineData(30_000_000, int.MaxValue)]
    public void The_gift_is_never_negative_and_never_wraps(int dayCounter, int amount)
    {
        Preferences.SetInt(Keeper.days, dayCounter);
        _s.LoadPlayScene();
        var reward = _s.Runtime.World.FindFirst<DailyReward>()!;
        reward.rewardCoinsMultiplier = 100;
        Assert.Equal(amount, reward.Amount);
    }

    [Theory]
    [InlineData(7, 7, 8)]
    [InlineData(0, 1, 2)]
    [InlineData(-40, 1, 2)]
    [InlineData(int.MinValue, 1, 2)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void The_level_reads_from_1_and_a_win_moves_it_on_without_wrapping(int stored, int read, int afterWin)
    {
        Preferences.SetInt(PrefKeys.CurrentLevel, stored);
        Preferences.SetInt(Keeper.coinPref, int.MaxValue - 1);
        Assert.Equal(read, LevelProgress.CurrentLevel);
        _s.LoadPlayScene();
        Assert.Equal(read, _s.Manager.level_no);
        _s.Tap(GameSession.Centre);
        _s.Manager.Game_Over(true);
        Assert.Equal(afterWin, Preferences.GetInt(PrefKeys.CurrentLevel, 0));
        Assert.Equal(int.MaxValue, Keeper.GetCoins()); // a win at the top of the purse keeps it full
    }

    [Theory]
    [InlineData(-100, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, 3)]
    public void The_tutorial_stage_reads_within_1_to_3_so_it_shows_at_most_twice(int stored, int read)
    {
        Preferences.SetInt(PrefKeys.Tutorial, stored);
        Assert.Equal(read, LevelProgress.TutorialStage);
        _s.LoadPlayScene();
        var shown = 0;
        for (var run = 0; run < 5; run++)
        {
            var stage = LevelProgress.TutorialStage;
            _s.Tap(GameSession.Centre);
            if (LevelProgress.TutorialStage > stage) shown++; // a run start that counts a showing of the tutorial
            _s.Manager.Retry();
            _s.RunUntilRebuilt();
        }
        Assert.Equal(LevelProgress.TutorialDone - read, shown);
        Assert.Equal(LevelProgress.TutorialDone, LevelProgress.TutorialStage);
    }
}
