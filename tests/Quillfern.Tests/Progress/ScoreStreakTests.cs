/*
 * Follows the static ScoreCheck.Score through the end of a run and the rebuild of the scene after
 * it. Each test starts from Playing, ends the run, waits for the panel and then leaves by one of
 * the ways out: NoThanksButtonClick clears the score, RestartGame and LoadNextLevel keep it.
 */
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>The score is a streak of levels; the best score is the best streak.</summary>
public sealed class ScoreStreakTests
{
    /// <summary>
    /// The score is set only once the run has begun, as if already earned. The caller owns the
    /// session and must dispose of it.
    /// </summary>
    private static GameSession Playing(int score)
    {
        var s = new GameSession(level: 1);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        ScoreCheck.Score = score;
        return s;
    }

    [Fact]
    public void ADeathKeepsTheBestAndLeavingForAFreshStartEndsTheStreak()
    {
        using var s = Playing(5);
        s.Manager.Game_Over(false);
        s.RunUntil(() => s.Manager.diePanel!.ActiveSelf, 3f);
        Assert.Equal(5, Preferences.GetInt("BestScore", 0));
        s.Manager.NoThanksButtonClick();
        s.RunUntilRebuilt();
        Assert.Equal(0, ScoreCheck.Score);
        Assert.Equal(5, Preferences.GetInt("BestScore", 0));
    }

    [Fact]
    public void AContinuedRunKeepsTheStreak()
    {
        using var s = Playing(3);
        s.Manager.Game_Over(false);
        s.RunUntil(() => s.Manager.diePanel!.ActiveSelf, 3f);
        s.Manager.RestartGame();
        s.RunUntilRebuilt();
        Assert.Equal(3, ScoreCheck.Score);
    }

    [Fact]
    public void AWinKeepsTheBestAndTheStreakGoesOn()
    {
        using var s = Playing(4);
        // A lower best is stored first, so reading 4 later proves that the win replaced it.
        Preferences.SetInt("BestScore", 2);
        Preferences.SetInt("RateDone", 1);
        s.Manager.Game_Over(true);
        s.RunUntil(() => s.Manager.winPanel!.ActiveSelf, 3f);
        Assert.Equal(4, Preferences.GetInt("BestScore", 0));
        s.Manager.LoadNextLevel();
        s.RunUntilRebuilt();
        Assert.Equal(4, ScoreCheck.Score);
    }
}
