/*
 * Starts a new player's run with a tap, ends it by calling Game_Over as a win or a loss, and lets
 * enough frames pass for the fades and timed waits to finish. One test ends the run while the
 * tutorial panel is visible, the other at set frame counts after the tap. Both then expect only
 * the matching end panel.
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
        // Waits for the panel really to show, as otherwise the check that it goes away would pass
        // without testing anything.
        Assert.True(s.RunUntil(() => gm.TutorialPanel!.ActiveInHierarchy, 2f), "the tutorial never showed");

        gm.Game_Over(win);
        s.Frames(200);

        Assert.False(gm.TutorialPanel!.ActiveInHierarchy, "the tutorial's hint is still over the end panel");
        Assert.False(gm.skipbtn!.ActiveInHierarchy || gm.skipbtn1!.ActiveInHierarchy, "a tutorial skip button is still shown");
        Assert.True(win ? gm.winPanel!.ActiveSelf : gm.diePanel!.ActiveSelf, "no end panel");
    }

    /// <summary>
    /// The frame counts spread the end of the run over the tutorial's timed opening, so its pending
    /// waits are cut off at different stages.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 30)]
    [InlineData(false, 55)]
    [InlineData(true, 80)]
    [InlineData(false, 100)]
    public void A_run_over_before_the_tutorial_showed_never_shows_it_nor_hands_the_ball_to_it(bool win, int framesIn)
    {
        using var s = new GameSession(1, "0\n3 8 3\n5 3", newPlayer: true);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var gm = s.Manager;
        s.Frames(framesIn);
        gm.Game_Over(win);
        s.Frames(240); // past both of the tutorial's waits

        Assert.False(gm.TutorialPanel!.ActiveInHierarchy, "the tutorial came up over the end of the run");
        Assert.False(gm.TutorialPanel1!.ActiveInHierarchy, "the tutorial's finger came up over the end of the run");
        // The steering component sits on the ball, so leaving it enabled would let the tutorial
        // move the ball behind the end panel.
        var steering = Quillfern.Player.BallController.Instance!.GetComponent<Quillfern.Player.HoleController_Tutorial>()!;
        Assert.False(steering.Enabled, "the tutorial steering took the ball after the run ended");
        Assert.True(win ? gm.winPanel!.ActiveSelf : gm.diePanel!.ActiveSelf, "no end panel");
    }
}
