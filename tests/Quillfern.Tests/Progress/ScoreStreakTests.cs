/*
 * Follows the score and the best score through deaths, continues, wins and scene rebuilds. The
 * running score sits in the static ScoreCheck.Score, which outlives a scene, while the best is
 * kept in the preferences under "BestScore". A test starts a run, sets or counts points, ends the
 * run with Game_Over and waits for the panel; most then leave by one of its buttons and wait for
 * the rebuild before reading the score again.
 */
using Quillfern.Engine.Storage;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>The score is a streak of levels; the best score is the best streak.</summary>
public sealed class ScoreStreakTests
{
    /// <summary>
    /// The score is set after the load and the starting tap, so neither can change it. The caller
    /// owns the session and disposes it.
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
        // Read while the panel is still up: the best is stored by the death itself, not by
        // leaving.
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
        // A lower best is stored first, so the 4 read back must have been written by the win.
        Preferences.SetInt("BestScore", 2);
        Preferences.SetInt("RateDone", 1);
        s.Manager.Game_Over(true);
        s.RunUntil(() => s.Manager.winPanel!.ActiveSelf, 3f);
        Assert.Equal(4, Preferences.GetInt("BestScore", 0));
        s.Manager.LoadNextLevel();
        s.RunUntilRebuilt();
        Assert.Equal(4, ScoreCheck.Score);
    }

    private static string TextAt(GameSession s, string path) => s.Find(path).GetComponent<UiText>()!.Text;

    // The streak carried in, the stored best, the points this level adds: what the win panel says.
    [Theory]
    [InlineData(0, 0, 3, "SCORE 3   NEW BEST!", "Your score carries on to the next level\nuntil the ball breaks.")]
    [InlineData(4, 10, 2, "SCORE 6   BEST 10", "+2 this level. Your score carries on\nuntil the ball breaks.")]
    [InlineData(2, 5, 3, "SCORE 5   BEST 5", "+3 this level. Your score carries on\nuntil the ball breaks.")]
    [InlineData(7, 8, 4, "SCORE 11   NEW BEST!", "+4 this level. Your score carries on\nuntil the ball breaks.")]
    public void TheWinPanelShowsTheScoreTheBestAndThatTheScoreCarriesOn(int carried, int best, int scored, string scoreLine, string note)
    {
        using var s = new GameSession(level: 1);
        // Set before the load, as a score carried in from an earlier level would be; loading must
        // leave it alone.
        ScoreCheck.Score = carried;
        Preferences.SetInt("BestScore", best);
        Preferences.SetInt("RateDone", 1);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var zone = s.Runtime.World.FindFirst<ScoreCheck>()!;
        for (var i = 0; i < scored; i++) zone.CountScore(1);
        s.Manager.Game_Over(true);
        Assert.True(s.RunUntil(() => s.Manager.winPanel!.ActiveSelf, 3f));
        // Only beating the best counts as new: 2 + 3 equals the stored 5 and shows "BEST 5", while
        // 7 + 4 passes 8. With nothing carried in, the note leaves out the "+3 this level" part.
        Assert.Equal(scoreLine, TextAt(s, "Canvas/winPanel/Card/ScoreLine"));
        Assert.Equal(note, TextAt(s, "Canvas/winPanel/Card/StreakNote"));
        Assert.Equal(Math.Max(best, carried + scored), Preferences.GetInt("BestScore", 0));
    }

    [Fact]
    public void TheBestOnScreenFollowsTheScoreOnceItIsBeaten()
    {
        using var s = new GameSession(level: 1);
        Preferences.SetInt("BestScore", 2);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var zone = s.Runtime.World.FindFirst<ScoreCheck>()!;
        var best = zone.BestScoreText!;
        zone.CountScore(1);
        zone.CountScore(1);
        // Two points only equal the stored best, so the label stays; the third point passes it and
        // moves both texts to 3.
        Assert.Equal("BEST: 2", best.Text);
        zone.CountScore(1);
        Assert.Equal(("3", "BEST: 3"), (zone.ScoreText!.Text, best.Text));
        // A death and a fresh start: the best stays, the streak starts again.
        s.Manager.Game_Over(false);
        s.RunUntil(() => s.Manager.diePanel!.ActiveSelf, 3f);
        s.Manager.NoThanksButtonClick();
        s.RunUntilRebuilt();
        // The rebuild made a new scene, so the component is looked up again instead of reading the
        // old one's texts.
        var again = s.Runtime.World.FindFirst<ScoreCheck>()!;
        Assert.Equal(("0", "BEST: 3"), (again.ScoreText!.Text, again.BestScoreText!.Text));
    }
}
