using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Autopilot;

/// <summary>`--autoplay` in the window: the autopilot a player watches goes on from level to level.</summary>
public sealed class WindowAutoplayTests
{
    // Level 6 ends with the rating prompt before the win panel: both must be answered to reach level 8.
    [Fact]
    public void The_window_autopilot_answers_the_rating_prompt_and_the_win_panel_and_plays_on()
    {
        using var s = new GameSession(level: 6);
        s.LoadPlayScene();
        var pilot = Quillfern.Player.Autopilot.ForWindow(s.Input);
        var rateShown = false;
        var reached = s.RunUntil(() =>
        {
            pilot.BeforeFrame();
            rateShown |= GameManager.Instance?.RatePanel is { ActiveSelf: true };
            return Preferences.GetInt(PrefKeys.CurrentLevel, 1) >= 8;
        }, 240f);
        Assert.True(rateShown, "the rating prompt was never shown after level 6");
        Assert.True(reached, $"the autopilot stopped at level {Preferences.GetInt(PrefKeys.CurrentLevel, 1)}");
    }
}
