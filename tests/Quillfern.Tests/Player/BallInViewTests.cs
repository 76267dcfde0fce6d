using System.Numerics;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;

namespace Quillfern.Tests.Player;

/// <summary>
/// In every window shape from a small portrait one to a wide landscape one, with the banner's strip
/// taken or not, the ball's whole silhouette stays inside the 3D view and below the interface along its
/// top: in every frame of levels played, and wherever the clamps can hold it (either rim, at the camera's closest).
/// </summary>
public sealed class BallInViewTests
{
    private static readonly (int W, int H)[] Windows = { (400, 700), (540, 960), (720, 1280), (1024, 768), (1280, 720), (1920, 1080) };

    /// <summary>Every game area: each window whole, and less the banner strip along its bottom.</summary>
    private static IEnumerable<(int W, int H)> Areas() => Windows.SelectMany(s => new[]
    {
        s,
        (s.W, s.H - (int)HouseAdLayout.Banner(new AdSize(AdSize.FullWidth, 0), AdPosition.Bottom, s.W, s.H).Height),
    });

    /// <summary>The ball's outline on the screen: the circle where the camera's view cone touches it.</summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Silhouette(Camera cam, Vector3 centre, float radius)
    {
        var eye = cam.Transform.Position;
        var v = centre - eye;
        var d2 = v.LengthSquared();
        var ring = eye + v * (1f - radius * radius / d2);
        var ringRadius = radius * MathF.Sqrt(1f - radius * radius / d2);
        var n = Vector3.Normalize(v);
        var e1 = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        var e2 = Vector3.Cross(e1, n);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < 32; i++)
        {
            var a = i * MathF.Tau / 32f;
            var p = cam.WorldToScreenPoint(ring + ringRadius * (MathF.Cos(a) * e1 + MathF.Sin(a) * e2));
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return (minX, maxX, minY, maxY);
    }

    /// <summary>How far below the top of the window, in interface units, the interface over the play view reaches.</summary>
    private static float InterfaceDepthUnits(Runtime runtime)
    {
        var canvas = runtime.World.FindAll<Canvas>()[0];
        var depth = 0f;
        // The settings button is offered on the start screen only; during a run it covers nothing.
        foreach (var name in new[] { "LevelBar", "ScoreText", "BestScoreText" })
        {
            var rect = (runtime.World.Find(name) ?? throw new InvalidOperationException(name)).GetComponent<UiRect>()!.Rect;
            depth = MathF.Max(depth, canvas.Size.Y - rect.Y);
        }
        return depth;
    }

    /// <summary>Checks the ball (and, if asked, a ball on either rim at the camera's closest) in every game area; the faults found.</summary>
    private static void Check(Runtime runtime, string when, bool rims, List<string> faults) =>
        Check(runtime, when, rims, faults, Areas());

    private static void Check(Runtime runtime, string when, bool rims, List<string> faults, IEnumerable<(int W, int H)> areas)
    {
        var cam = Camera.Main!;
        var framing = cam.GetComponent<TrackFraming>()!;
        var ball = BallController.Instance!;
        var interfaceUnits = InterfaceDepthUnits(runtime);
        var (w0, h0) = (runtime.Screen.Width, runtime.Screen.Height);
        foreach (var (w, h) in areas)
        {
            runtime.Screen.SetSize(w, h);
            framing.LateUpdate();
            var top = interfaceUnits * MathF.Min(w / 1080f, h / 1920f);
            var balls = new List<(string, Vector3)> { ("ball", ball.Transform.Position) };
            if (rims)
            {
                var closest = cam.Transform.Position.Z + PlayTuning.CameraLead;
                foreach (var x in new[] { -TrackGeometry.BallCentreLimit, TrackGeometry.BallCentreLimit })
                    balls.Add(($"ball held at x {x} at the camera's closest", new Vector3(x, 0.5f + TrackGeometry.BallRadius, closest)));
            }
            foreach (var (what, at) in balls)
            {
                var (minX, maxX, minY, maxY) = Silhouette(cam, at, TrackGeometry.BallRadius);
                if (minX < 0f || maxX > w || maxY > h || minY < top)
                    faults.Add($"{w}x{h} {when}: lead {at.Z - cam.Transform.Position.Z:0.00} reach {framing.ReachFor(at.Y):0.00} fov {cam.FieldOfView:0.0} {what} at {at} spans x {minX:0} to {maxX:0}, y {minY:0} to {maxY:0}; the view is {w}x{h} below the interface at {top:0}");
            }
        }
        runtime.Screen.SetSize(w0, h0);
        framing.LateUpdate();
    }

    [Fact]
    public void A_ball_held_against_either_rim_at_the_cameras_closest_stays_in_view_in_every_shape()
    {
        using var s = new Game.GameSession(1);
        s.LoadPlayScene();
        s.Tap(Game.GameSession.Centre);
        s.Frames(60);
        var faults = new List<string>();
        Check(s.Runtime, "in a run", rims: true, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(2, AutopilotMode.Score)]
    [InlineData(11, AutopilotMode.Score)]
    [InlineData(24, AutopilotMode.Steer)]
    public void In_every_frame_of_a_level_played_the_ball_stays_in_view_in_every_shape(int level, AutopilotMode mode)
    {
        var faults = new List<string>();
        AutopilotRun.Play(level, mode: mode, perFrame: (host, _) =>
        {
            var gm = GameManager.Instance;
            // From the start of the run to its end; a broken ball is fragments, and the camera swoops to them.
            if (gm is not { GameStarted: true, GameEnded: false } || faults.Count > 20) return;
            Check(host.Runtime, $"frame {host.Runtime.Clock.FrameCount}", rims: false, faults);
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void A_ball_pushed_far_ahead_is_held_below_the_interface_in_every_shape()
    {
        var faults = new List<string>();
        foreach (var (w, h) in Areas())
        {
            using var s = new Game.GameSession(1, "0\n0 0 0 0 0 0 0 0");
            s.Runtime.Screen.SetSize(w, h);
            s.LoadPlayScene();
            foreach (var o in s.Runtime.World.FindAllWithTag("Obstacle")) s.Runtime.World.Destroy(o);
            s.Frames(1);
            s.Tap(new Vector2(w * 0.5f, h * 0.5f));
            var farthest = 0f;
            // Flick after flick up the screen, as hard as a finger can, until the finish line.
            for (var flick = 0; flick < 12 && !s.Manager.GameEnded; flick++)
            {
                s.Input.Press(new Vector2(w * 0.5f, h * 0.95f));
                s.Frames(1);
                for (var k = 1; k <= 8; k++)
                {
                    s.Input.MoveTo(new Vector2(w * 0.5f, h * (0.95f - 0.11f * k)));
                    s.Frames(1);
                    if (!s.Manager.GameEnded) Check(s.Runtime, $"flick {flick}", rims: false, faults, [(w, h)]);
                }
                s.Input.Release();
                for (var k = 0; k < 6; k++)
                {
                    s.Frames(1);
                    if (!s.Manager.GameEnded) Check(s.Runtime, $"after flick {flick}", rims: false, faults, [(w, h)]);
                    farthest = MathF.Max(farthest, BallController.Instance!.Transform.Position.Z - Camera.Main!.Transform.Position.Z);
                }
            }
            // The flicks did carry it well ahead: the limit was met, not merely never approached.
            if (farthest < 12f) faults.Add($"{w}x{h}: the flicks carried the ball only {farthest:0.0} ahead");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(30)));
    }
}
