/*
 * Drives a simulated game session frame by frame and reads the outcome from the static
 * BallController.Instance, the session's manager and the progress bar's fill. The crash tests
 * start a run, place a block or trigger by the ball and let frames pass, while the tests of limits
 * and progress move the ball with Teleport instead of steering it there. The drag test builds a
 * small scene of its own, so that mass and forces are known numbers. Because the ball is reached
 * through a static, one session is disposed before the next begins, and the ball is fetched again
 * after a rebuild.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>The ball in the play scene: what kills it, where it may go, how a drag steers it, the progress bar.</summary>
public sealed class BallControllerTests
{
    /// <summary>
    /// The level built from this needs at least two entries in Generated_Platform_1, since the
    /// continued run starts from the second.
    /// </summary>
    private const string Catalogue = "0\n3 8\n5";

    /// <summary>
    /// The tap at the centre is what starts the run; the caller owns the session and disposes it.
    /// </summary>
    private static GameSession StartedRun()
    {
        var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        return s;
    }

    /// <summary>
    /// The block's centre is 1.6 ahead and its depth 0.6, so its near face stands 1.3 from the
    /// ball's centre. At 3 wide and centred on the ball's x, it cannot be missed by a ball rolling
    /// straight. The build callback runs before the block enters the world, so its extra components
    /// are there from the first frame.
    /// </summary>
    private static SceneObject BlockAhead(GameSession s, Action<SceneObject>? build = null)
    {
        var ball = BallController.Instance!.Transform.Position;
        var block = SceneObject.Create("Block", new Vector3(ball.X, ball.Y, ball.Z + 1.6f));
        block.Tag = "Obstacle";
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 2f, 0.6f));
        build?.Invoke(block);
        return s.Runtime.World.Add(block);
    }

    /// <summary>
    /// The position is held in three places, and all must be set together: one left behind would
    /// still put the ball, or its last known place, where it was before the jump.
    /// </summary>
    private static void Teleport(BallController ball, Vector3 at)
    {
        ball.Transform.Position = at;
        ball.GetComponent<Rigidbody>()!.Position = at;
        ball.GetComponent<DontGoThroughThings>()!.previousPosition = at;
    }

    [Fact]
    public void A_primary_obstacle_is_harmless_and_any_other_is_deadly()
    {
        using (var s = StartedRun())
        {
            BlockAhead(s, b => b.AddComponent<SetColor>(c => c.isPrimaryObstacle = true));
            // Sixty frames are the same second that the deadly block below is given, so surviving
            // them means the block was met and spared.
            s.Frames(60);
            Assert.False(s.Manager.GameEnded);
        }
        using (var s = StartedRun())
        {
            BlockAhead(s, b => b.AddComponent<SetColor>());
            Assert.True(s.RunUntil(() => s.Manager.GameEnded, 1f));
            Assert.True(s.Manager.Isdiepanelopen);
        }
    }

    [Fact]
    public void After_a_speed_up_trigger_no_obstacle_ends_the_run()
    {
        using var s = StartedRun();
        var ball = BallController.Instance!;
        // Placed on the ball itself, the trigger overlaps it at once, and three frames are enough
        // for the flag to be set before the block exists.
        var speed = SceneObject.Create("SpeedUp", ball.Transform.Position);
        speed.Tag = "SpeedUp";
        speed.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 2f, 2f); c.IsTrigger = true; });
        s.Runtime.World.Add(speed);
        s.Frames(3);
        Assert.True(ball._speedup);
        BlockAhead(s);
        s.Frames(60);
        Assert.False(s.Manager.GameEnded);
    }

    [Fact]
    public void The_crash_event_is_raised_once_and_before_the_run_ends()
    {
        using var s = StartedRun();
        var gm = s.Manager;
        var calls = new List<bool>();
        // Each raise adds one entry holding GameEnded at that moment, so the list records both how
        // often the event came and whether the run was still on.
        BallController.onCollisionWithObstacle += () => calls.Add(gm.GameEnded);
        BlockAhead(s);
        var ball = BallController.Instance!.Transform.Position;
        // Spans x from 0.1 to 1.1 right of the ball, with its near face level with the first
        // block's, so two obstacles are there to be hit at about the same moment.
        var second = SceneObject.Create("Second", new Vector3(ball.X + 0.6f, ball.Y, ball.Z + 1.6f));
        second.Tag = "Obstacle";
        second.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 2f, 0.6f));
        s.Runtime.World.Add(second);
        Assert.True(s.RunUntil(() => gm.GameEnded, 1f));
        // Gives a late second raise time to show up in the list.
        s.Frames(30);
        Assert.Equal(new[] { false }, calls);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_ball_fallen_under_the_track_ends_the_run_as_a_crash(bool started, bool ends)
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        // The unstarted case makes the same fall but must neither end the run nor raise the event.
        if (started) s.Tap(GameSession.Centre);
        var crashes = 0;
        BallController.onCollisionWithObstacle += () => crashes++;
        var ball = BallController.Instance!;
        Teleport(ball, ball.Transform.Position with { Y = -3f });
        s.Frames(30);
        Assert.Equal(ends, s.Manager.GameEnded);
        Assert.Equal(ends, s.Manager.Isdiepanelopen);
        Assert.Equal(ends ? 1 : 0, crashes);
    }

    // NaN: in a run, a ball that far ahead brings the camera forward until it shows under the interface.
    [Theory]
    [InlineData(false, 7f, 12.5f, 4.55f, 12.5f)]
    [InlineData(false, -9f, 12.5f, -4.55f, 12.5f)]
    [InlineData(false, 0f, 100f, 0f, 80f)]
    [InlineData(false, 0f, 1f, 0f, 4.9f)]
    [InlineData(true, 6f, 120f, 4.55f, float.NaN)]
    [InlineData(true, -5f, 2f, -4.55f, 4.9f)]
    public void The_ball_stays_on_the_track_and_ahead_of_the_camera(bool started, float x, float zFromCamera, float expectedX, float expectedZFromCamera)
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        if (started) s.Tap(GameSession.Centre);
        var ball = BallController.Instance!;
        var cam = Camera.Main!.Transform;
        Teleport(ball, new Vector3(x, 1f, cam.Position.Z + zFromCamera));
        s.Frames(1);
        // X is compared exactly, because the clamp yields the limit itself; the lead comes from a
        // subtraction and is allowed rounding.
        Assert.Equal(expectedX, ball.Transform.Position.X);
        // Measured after the frame from where the camera is by then, as both may have moved.
        var lead = ball.Transform.Position.Z - cam.Position.Z;
        if (float.IsNaN(expectedZFromCamera))
        {
            var reach = cam.Object.GetComponent<TrackFraming>()!.ReachFor(ball.Transform.Position.Y);
            // Bounds the reach itself first, so that the ball cannot pass by agreeing with an
            // absurd value.
            Assert.InRange(reach, 12f, 40f);
            Assert.Equal(reach, lead, 1);
        }
        else Assert.Equal(expectedZFromCamera, lead, 3);
    }

    [Fact]
    public void The_progress_bar_reads_0_at_the_start_and_1_at_the_finish_line()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        var ball = BallController.Instance!;
        var fill = s.Manager.DistenceTipFill!;
        Assert.Equal(0f, ball.Add_Amount);
        Assert.Equal(0f, fill.FillAmount);
        var finish = ball.FinishLine!.Position.Z;
        var start = ball.Transform.Position.Z;
        // The full distance is taken from the ball's resting place on loading, before the tap.
        Assert.Equal(finish - start, ball.Original_Distance, 3);
        s.Tap(GameSession.Centre);
        s.Frames(30);
        Assert.InRange(fill.FillAmount, 0.001f, 0.2f);
        // Short of the line by less than a frame's roll at cruising speed, so the bar has its last word.
        Teleport(ball, new Vector3(0f, ball.Transform.Position.Y, finish - 0.3f));
        // Stops within 0.02 of the line, before the ball can roll on past it.
        s.RunUntil(() => ball.Transform.Position.Z >= finish - 0.02f, 1f);
        Assert.InRange(fill.FillAmount, 0.99f, 1.0001f);
    }

    [Fact]
    public void A_continued_run_starts_the_bar_at_the_share_already_covered()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        var firstFinish = BallController.Instance!.FinishLine!.Position.Z;
        var start = BallController.Instance.Transform.Position.Z;
        var second = PrefabSpawner.Instance!.Generated_Platform_1[1].Transform.Position.Z;
        // One unit past the start of the second platform, so the restart has covered track to
        // leave out.
        Teleport(BallController.Instance, new Vector3(0f, 1f, second + 1f));
        s.Manager.RestartGame();
        s.RunUntilRebuilt();
        s.Frames(1);
        // The rebuild makes a new ball, so the instance is read again.
        var ball = BallController.Instance!;
        var newFinish = ball.FinishLine!.Position.Z;
        Assert.True(newFinish < firstFinish);
        var z = ball.Transform.Position.Z;
        // The share covered is one minus what remains over the whole first distance: with the ball
        // at 0, a first finish at 100 and a new one at 60, it is 0.4.
        Assert.Equal(1f - (newFinish - z) / (firstFinish - z), ball.Add_Amount, 3);
        Assert.Equal(ball.Add_Amount, s.Manager.DistenceTipFill!.FillAmount);
        // Rules out a share that matches only because nothing, or everything, was counted as
        // covered.
        Assert.InRange(ball.Add_Amount, 0.2f, 0.8f);
        _ = start;
    }

    [Fact]
    public void A_ten_pixel_drag_in_one_step_adds_ten_times_extra_force_along_x()
    {
        using var scene = new SmallScene();
        scene.Camera(new Vector3(0f, 12f, -3.5f));
        var gm = scene.Manager();
        const float mass = 2f, extra = 4.2f;
        // With no constant force, the drag is the only push left to change the velocity.
        var ball = scene.Body("Ball", new Vector3(0f, 1f, 6f), "Ball", mass: mass,
            build: o => o.AddComponent<BallController>(c => { c.extraForce = extra; c.constantBallForce = 0f; }));
        var body = ball.GetComponent<Rigidbody>()!;
        scene.Frames(1);
        gm.GameStarted = true;
        var input = scene.Session.Input;
        var at = GameSession.Centre;
        input.Press(at);
        // The press gets two frames to settle before the velocity is read, so only the move is
        // measured.
        scene.Frames(2);
        var before = body.Velocity;
        input.MoveTo(at + new Vector2(10f, 0f));
        scene.Frames(1);
        var change = body.Velocity - before;
        // Force times the 0.02 s step over mass: 10 × 4.2 × 0.02 / 2 = 0.42.
        Assert.Equal(10f * extra * 0.02f / mass, change.X, 4);
        Assert.Equal(0f, change.Z, 4);
        before = body.Velocity;
        scene.Frames(1); // the finger held still
        // The push follows the finger's movement, not its distance from the press, which would add
        // another 0.42 here.
        Assert.Equal(before.X, body.Velocity.X, 4);
    }
}
