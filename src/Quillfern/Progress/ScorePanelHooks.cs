using Quillfern.Engine.Scenes;
using Quillfern.Game;

namespace Quillfern.Progress;

/// <summary>
/// Where the score's two operations are called. The score counts the blocks pushed off in a streak of
/// levels; the best score is the best streak. A panel that ends a level keeps the best when it shows;
/// the death panel also clears the streak when the player leaves it for a fresh start (not a continue).
/// </summary>
public sealed class ScorePanelHooks : Component
{
    public ScoreCheck? Score;
    public bool SaveOnShow = true;
    public bool ClearOnLeave;

    protected override void OnEnable()
    {
        if (SaveOnShow) Score?.SaveScore();
    }

    protected override void OnDisable()
    {
        // Leaving the death panel reloads the scene: a continue keeps the streak, anything else ends it.
        if (ClearOnLeave && GameManager.Instance is { GameEnded: true } && !GameManager._is_incomplete_level)
            Score?.DeleteScore();
    }
}
