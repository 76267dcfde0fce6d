using System.Numerics;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>
/// A new player's first run steers by the tutorial's own rule, which places the ball rather than pushing it.
/// Steered hard into a rim, the ball stays on the track at every moment: not only once the frame's end pulls it
/// back (its trail would show it in the air), and never so far out that it drops off the edge.
/// </summary>
public sealed class TutorialRimTests
{
    public enum Steer { HeldKey, Drag }

    [Theory]
    [InlineData(Steer.HeldKey, -1, 1280, 720)]
    [InlineData(Steer.HeldKey, 1, 540, 960)]
    [InlineData(Steer.Drag, -1, 540, 960)]
    [InlineData(Steer.Drag, 1, 1920, 1080)]
    public void Steering_into_a_rim_through_the_tutorial_keeps_the_ball_on_the_track(Steer steer, int side, int width, int height)
    {
        using var s = new GameSession(level: 1, newPlayer: true);
        s.Runtime.SetWindowSize(width, height);
        // The keyboard's finger, as the window has it.
        s.Runtime.AddInputSource(new VirtualFinger(null, p => UiQuery.IsFreeForDrag(s.Runtime.World, p), () => s.Runtime.Clock.UnscaledDeltaTime));
        s.LoadPlayScene();
        s.Press(Key.Enter);
        var ball = BallController.Instance!;
        var tutorial = ball.GetComponent<HoleController_Tutorial>()!;
        Assert.True(s.RunUntil(() => tutorial.Enabled && s.Manager.TutorialPanel!.ActiveInHierarchy, 3f), "the tutorial never took the steering");

        var finger = new Vector2(width / 2f, height * 0.7f);
        if (steer == Steer.HeldKey) s.Input.KeyDown(side < 0 ? Key.Left : Key.Right);
        else s.Input.Press(finger);
        var widest = 0f;
        var lowest = float.MaxValue;
        var trailWidest = 0f;
        var steeredByTutorial = 0;
        for (var i = 0; i < 150 && !s.Manager.GameEnded; i++)
        {
            if (steer == Steer.Drag)
            {
                // A finger dragged steadily off to one side of the window, as a player sweeping for the rim does.
                finger.X = Math.Clamp(finger.X + side * width / 60f, 0f, width - 1f);
                s.Input.MoveTo(finger);
            }
            if (tutorial is { Enabled: true, _is_mouse_down: true }) steeredByTutorial++;
            s.Frames(1);
            var p = ball.Transform.Position;
            widest = Math.Max(widest, Math.Abs(p.X));
            // The trail follows the ball through the frame: it shows any moment the ball stood past a rim.
            var trail = Quillfern.Look.Supervisor.instance!.trail!.GetComponent<Engine.Rendering.TrailRenderer>()!;
            for (var t = 0; t < trail.PointCount; t++) trailWidest = Math.Max(trailWidest, Math.Abs(trail.GetPoint(t).X));
            lowest = Math.Min(lowest, p.Y);
        }
        if (steer == Steer.HeldKey) s.Input.KeyUp(side < 0 ? Key.Left : Key.Right);
        else s.Input.Release();
        s.Frames(30);

        Assert.True(steeredByTutorial > 20, $"the tutorial steered only {steeredByTutorial} frames");
        Assert.True(widest <= TrackGeometry.BallCentreLimit + 1e-3f, $"the ball went out to x {widest}");
        Assert.True(widest > 4f, $"the steering took the ball only to x {widest}");
        Assert.True(lowest > 0.8f, $"the ball sank to y {lowest}");
        Assert.True(ball.Transform.Position.Y > 0.8f, $"the ball fell off the track to y {ball.Transform.Position.Y}");
        Assert.True(trailWidest <= TrackGeometry.BallCentreLimit + 0.25f, $"the ball's trail went out to x {trailWidest}");
    }
}
