using Quillfern.Player;

namespace Quillfern.Tests.Game;

/// <summary>A press and release that come between two frames, as a quick click or a touchpad tap does.</summary>
public sealed class QuickTapTests
{
    [Fact]
    public void A_quick_tap_starts_the_run_and_a_quick_tap_in_play_reaches_the_ball_whole()
    {
        using var s = new GameSession(1, "0\n3 8\n5");
        s.LoadPlayScene();
        var frame = s.Runtime.Clock.FrameCount + 1;
        s.Input.Press(GameSession.Centre, frame).Release(frame);
        s.Frames(1);
        Assert.True(s.Manager.GameStarted);

        var ball = BallController.Instance!;
        frame = s.Runtime.Clock.FrameCount + 1;
        s.Input.Press(GameSession.Centre, frame).Release(frame);
        s.Frames(1);
        Assert.False(ball._isMouseDown); // the release of the same frame was not dropped

        // Lifted and put down again within a frame: the finger is down.
        s.Input.Press(GameSession.Centre);
        s.Frames(1);
        frame = s.Runtime.Clock.FrameCount + 1;
        s.Input.Release(frame).Press(GameSession.Centre, frame);
        s.Frames(1);
        Assert.True(ball._isMouseDown);
    }
}
