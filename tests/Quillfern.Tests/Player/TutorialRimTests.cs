using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Input;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>
/// A new player's first run steers by the tutorial's own rule; held against a rim, the ball stays on the track
/// at every moment of the frame, not only once the frame's end pulls it back (its trail would show it in the air).
/// </summary>
public sealed class TutorialRimTests
{
    [Theory]
    [InlineData(-1, 540, 960)]
    [InlineData(1, 540, 960)]
    [InlineData(-1, 1280, 720)]
    [InlineData(1, 1920, 1080)]
    public void A_long_drag_through_the_tutorial_keeps_the_ball_within_the_rims(int side, int width, int height)
    {
        using var s = new GameSession(level: 1, newPlayer: true);
        s.Runtime.SetWindowSize(width, height);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        s.Frames(30);
        // A finger dragged steadily off to one side of the window, as a player sweeping for the rim does.
        var finger = new System.Numerics.Vector2(width / 2f, height * 0.7f);
        s.Input.Press(finger);
        var widest = 0f;
        var lowest = float.MaxValue;
        var trailWidest = 0f;
        for (var i = 0; i < 150 && !s.Manager.GameEnded; i++)
        {
            finger.X = Math.Clamp(finger.X + side * width / 60f, 0f, width - 1f);
            s.Input.MoveTo(finger);
            s.Frames(1);
            var p = BallController.Instance!.Transform.Position;
            widest = Math.Max(widest, Math.Abs(p.X));
            // The trail follows the ball through the frame: it shows any moment the ball stood past a rim.
            var trail = Quillfern.Look.Supervisor.instance!.trail!.GetComponent<Engine.Rendering.TrailRenderer>()!;
            for (var t = 0; t < trail.PointCount; t++) trailWidest = Math.Max(trailWidest, Math.Abs(trail.GetPoint(t).X));
            lowest = Math.Min(lowest, p.Y);
        }
        s.Input.Release();
        Assert.True(widest <= TrackGeometry.BallCentreLimit + 1e-3f, $"the ball went out to x {widest}");
        Assert.True(widest > 4f, $"the drag took the ball only to x {widest}");
        Assert.True(lowest > 0.3f, $"the ball fell to y {lowest}");
        Assert.True(trailWidest <= TrackGeometry.BallCentreLimit + 0.25f, $"the ball's trail went out to x {trailWidest}");
    }
}
