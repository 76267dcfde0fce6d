using System.Numerics;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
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
        var radius = TrackGeometry.BallRadius;
        var faults = new List<string>();
        foreach (var (w, h) in Shapes)
        {
            Screen.SetSize(w, h);
            s.Frames(1);
            var p = ball.Transform.Position;
            var cam = Camera.Main!;
            var camZ = cam.Transform.Position.Z;
            var bar = InterfaceBottom(s);
            float ScreenY(float x, float y, float z) => cam.WorldToScreenPoint(new Vector3(x, y, z)).Y;

            var atCruise = ScreenY(p.X, p.Y, p.Z) / h;
            if (atCruise < 0.5f || atCruise > 0.8f) faults.Add($"{w}x{h}: ball at {atCruise:0.00} of the height");

            // Held back by a stack at the camera's closest, the whole ball stays above a banner along the bottom.
            var banner = HouseAdLayout.Banner(new AdSize(AdSize.FullWidth, 0), AdPosition.Bottom, w, h).Y;
            var closest = camZ + PlayTuning.CameraLead;
            var lowest = MathF.Max(ScreenY(p.X, p.Y - radius, closest), ScreenY(p.X, p.Y, closest - radius));
            if (lowest > banner - 10f) faults.Add($"{w}x{h}: ball held back reaches y {lowest:0}, the banner starts at {banner:0}");

            // Wherever in the lower half the ball is, the track it meets in the next 2.5 s at the camera's pace
            // is below the interface: checked from the lead that puts the ball at the middle of the view.
            var midLead = PlayTuning.CameraLead;
            while (ScreenY(p.X, p.Y, camZ + midLead + 0.05f) > h * 0.5f && midLead < PlayTuning.CameraReach) midLead += 0.05f;
            var seen = 2.5f * PlayTuning.CameraSpeed;
            foreach (var x in new[] { 0f, -TrackGeometry.HalfWidth, TrackGeometry.HalfWidth })
            {
                var ahead = ScreenY(x, 0.5f, camZ + midLead + seen);
                if (ahead < bar + 10f) faults.Add($"{w}x{h}: from a ball at mid-screen, {seen:0.0} units ahead at x {x} is at y {ahead:0}, under the interface ending at {bar:0}");
            }
            // At cruise it sees further: 4 s of track.
            var cruiseAhead = ScreenY(0f, 0.5f, p.Z + 4f * PlayTuning.CameraSpeed);
            if (cruiseAhead < bar + 10f) faults.Add($"{w}x{h}: at cruise, 4 s ahead is at y {cruiseAhead:0}, under the interface ending at {bar:0}");

            // A ball on either rim is still wholly on the screen.
            var left = cam.WorldToScreenPoint(p with { X = -TrackGeometry.BallCentreLimit - radius }).X;
            var right = cam.WorldToScreenPoint(p with { X = TrackGeometry.BallCentreLimit + radius }).X;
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
            bottom = MathF.Max(bottom, canvas.CanvasToPixel(new Vector2(rect.X, rect.Y + rect.Height)).Y);
        }
        return bottom;
    }
}
