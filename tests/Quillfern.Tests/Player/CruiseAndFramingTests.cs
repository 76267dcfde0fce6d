using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.UI;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>
/// A ball left alone keeps pace with the camera, and the camera frames it in the lower half of the view
/// with the track ahead of it below the interface and both rims on the screen, in a phone's shape and in wide windows.
/// </summary>
public sealed class CruiseAndFramingTests
{
    private static readonly (int W, int H)[] Shapes = { (540, 960), (720, 1600), (1280, 1024), (1920, 1080), (800, 600) };

    /// <summary>A run on a long track with every obstacle taken away.</summary>
    private static GameSession EmptyTrack()
    {
        var s = new GameSession(1, "0\n0 0 0 0 0 0 0 0");
        s.LoadPlayScene();
        foreach (var o in s.Runtime.World.FindAllWithTag("Obstacle")) s.Runtime.World.Destroy(o);
        s.Frames(1);
        s.Tap(GameSession.Centre);
        return s;
    }

    private static float Lead() => BallController.Instance!.Transform.Position.Z - Camera.Main!.Transform.Position.Z;

    [Fact]
    public void Left_alone_the_ball_keeps_its_lead_on_the_camera_for_30_seconds()
    {
        using var s = EmptyTrack();
        s.Frames(120); // up to cruising speed
        var early = Lead();
        s.Frames(28 * 60);
        Assert.False(s.Manager.GameEnded);
        var late = Lead();
        // Within 1 % of the camera's 3 units a second: under 0.9 units over 28 s.
        Assert.True(MathF.Abs(late - early) < 0.9f, "drift " + (late - early).ToString("0.00") + ": " + $"lead {early:0.00} after 2 s, {late:0.00} after 30 s");
    }

    [Fact]
    public void The_ball_sits_in_the_lower_half_and_the_track_ahead_is_clear_of_the_interface_in_every_shape()
    {
        using var s = EmptyTrack();
        s.Frames(120);
        var ball = BallController.Instance!;
        var faults = new List<string>();
        foreach (var (w, h) in Shapes)
        {
            Screen.SetSize(w, h);
            s.Frames(1);
            var p = ball.Transform.Position;
            var cam = Camera.Main!;
            var bar = InterfaceBottom(s) ;
            // At cruise, at the camera's closest (the ball held back by a stack), and the ground 6 units ahead.
            var atCruise = cam.WorldToScreenPoint(p).Y / h;
            var closest = cam.WorldToScreenPoint(p with { Z = cam.Transform.Position.Z + 4.9f }).Y / h;
            var ahead = cam.WorldToScreenPoint(p with { Z = p.Z + 6f }).Y;
            if (atCruise < 0.5f || atCruise > 0.8f) faults.Add($"{w}x{h}: ball at {atCruise:0.00} of the height");
            if (closest > 0.88f) faults.Add($"{w}x{h}: ball held back at {closest:0.00} of the height");
            if (ahead < bar + 10f) faults.Add($"{w}x{h}: 6 units ahead at y {ahead:0} under the interface ending at {bar:0}");
            // A ball on either rim is still wholly on the screen.
            var left = cam.WorldToScreenPoint(p with { X = -TrackGeometry.BallCentreLimit - TrackGeometry.BallRadius }).X;
            var right = cam.WorldToScreenPoint(p with { X = TrackGeometry.BallCentreLimit + TrackGeometry.BallRadius }).X;
            if (left < 0f || right > w) faults.Add($"{w}x{h}: a ball on the rims spans x {left:0} to {right:0}");
        }
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The lowest pixel of the interface drawn over the top of the play view: level bar, score and best score.</summary>
    private static float InterfaceBottom(GameSession s)
    {
        var bottom = 0f;
        // The settings button is offered on the start screen only, so during a run it covers nothing.
        foreach (var name in new[] { "LevelBar", "ScoreText", "BestScoreText" })
        {
            var o = s.Runtime.World.Find(name) ?? throw new InvalidOperationException(name);
            var rect = o.GetComponent<UiRect>()!.Rect;
            var canvas = s.Runtime.World.FindAll<Canvas>()[0];
            bottom = MathF.Max(bottom, canvas.CanvasToPixel(new Vector2(rect.X, rect.Y)).Y);
        }
        return bottom;
    }
}
