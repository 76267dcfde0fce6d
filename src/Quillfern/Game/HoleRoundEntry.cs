using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;
using Quillfern.Services;

namespace Quillfern.Game;

/// <summary>The start screen's way into the bonus round.</summary>
public sealed class HoleRoundEntry : Component
{
    public void OpenHoleRound()
    {
        var gm = GameManager.Instance;
        // Only from the start screen: never from under a run.
        if (gm != null && (gm.GameStarted || gm.GameEnded)) return;
        SoundManager.Instance?.Play_Sound(0, SoundManager.Instance.Btn_Click);
        Runtime.Scenes.Load(HoleRound.SceneName);
    }
}
