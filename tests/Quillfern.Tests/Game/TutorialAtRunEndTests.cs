/*
 * Ends a new player's run while the tutorial panel is up, once as a win and once as a loss, and
 * checks that the panel and both skip buttons go and the matching end panel shows.
 */
using Quillfern.Game;

namespace Quillfern.Tests.Game;

/// <summary>A new player's run that ends while the tutorial shows: the end panels come without the tutorial over them.</summary>
public sealed class TutorialAtRunEndTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tutorial_hint_and_its_skip_buttons_leave_the_screen_when_the_run_ends(bool win)
    {
        using var s = new GameSession(1, "0\n3 8 3\n5 3", newPlayer: true);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var gm = s.Manager;
        // The panel must be seen first, or the later checks would pass for a tutorial that never
        // came up.
        Assert.True(s.RunUntil(() => gm.TutorialPanel!.ActiveInHierarchy, 2f), "the tutorial never showed");

        gm.Game_Over(win);
        s.Frames(200);

        Assert.False(gm.TutorialPanel!.ActiveInHierarchy, "the tutorial's hint is still over the end panel");
        Assert.False(gm.skipbtn!.ActiveInHierarchy || gm.skipbtn1!.ActiveInHierarchy, "a tutorial skip button is still shown");
        Assert.True(win ? gm.winPanel!.ActiveSelf : gm.diePanel!.ActiveSelf, "no end panel");
    }
}
