using Quillfern.Engine.Scenes;
using Quillfern.Game;

namespace Quillfern.Services;

/// <summary>The rating panel's controls.</summary>
public sealed class ShareAndRate : Component
{
    /// <summary>Not now: back to the win panel; the panel is offered again on the next level that offers it.</summary>
    public void Skip()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.RatePanel != null) StartSequence(gm.Fade_Out(gm.RatePanel));
        if (gm.winPanel != null) StartSequence(gm.Fade_In(gm.winPanel));
    }
}
