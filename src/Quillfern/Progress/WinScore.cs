using System.Globalization;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Progress;

/// <summary>
/// The win panel's score: the score and the best, what this level added, and that the score carries on
/// into the next level until the ball breaks (it is a streak, not a level's own score).
/// </summary>
public sealed class WinScore : Component
{
    public ScoreCheck? Score;
    public UiText? ScoreLine;
    public UiText? StreakNote;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var score = ScoreCheck.Score;
        var best = Score?.Best ?? score;
        var newBest = Score != null && score > Score.BestAtStart;
        if (ScoreLine != null)
            ScoreLine.Text = newBest
                ? $"SCORE {N(score)}   NEW BEST!"
                : $"SCORE {N(score)}   BEST {N(best)}";
        if (StreakNote != null)
        {
            var thisLevel = score - ScoreCheck.LevelStartScore;
            StreakNote.Text = thisLevel == score
                ? "Your score carries on to the next level\nuntil the ball breaks."
                : $"+{N(thisLevel)} this level. Your score carries on\nuntil the ball breaks.";
        }
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
