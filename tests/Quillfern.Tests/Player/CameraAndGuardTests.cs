/*
 * Checks the two cameras and the tunnelling guard by letting a body move and reading positions
 * after a set number of frames. In the small scenes a frame is one physics step of 0.02 s, so
 * expected positions can be worked out by hand. The helpers return the scene with the objects
 * under test, and the test that receives it disposes it. Velocities are set after a first frame,
 * once the components have had a step at rest. The flick test alone uses the full play scene,
 * since it needs real steering and the guard together.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Player;

/// <summary>The end-of-run camera, the follow camera and the tunnelling guard, each in a scene of its own.</summary>
public sealed class CameraAndGuardTests
{
    /// <summary>A camera with the end-of-run handler, a controller, and a ball rolling into a deadly block.</summary>
    private static (SmallScene Scene, GameManager Gm, CameraHandler Handler) CrashRig(float cameraY, bool endGameMovements = true)
    {
        var scene = new SmallScene();
        CameraHandler? handler = null;
        scene.Camera(new Vector3(0f, cameraY, -3.5f), o =>
        {
            // No body: the ball's own drift of the camera after a run is not this component's doing.
            handler = o.AddComponent<CameraHandler>(h => h.enableEndGameMovements = endGameMovements);
        });
        var gm = scene.Manager();
        var ball = scene.Body("Ball", new Vector3(0f, 1f, 6f), "Ball", build: o => o.AddComponent<BallController>(c => c.constantBallForce = 0f));
        scene.Box("Block", new Vector3(0f, 1f, 8f), new Vector3(3f, 2f, 0.5f), "Obstacle");
        scene.Frames(1);
        // The ball has 1.75 units from its centre to the block's near face and covers 0.12 a step,
        // so the crash comes well within the 2 seconds the tests allow.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 6f);
        return (scene, gm, handler!);
    }

    [Fact]
    public void A_camera_above_9_8_swoops_towards_the_crash_after_a_death()
    {
        var (scene, gm, handler) = CrashRig(12f);
        using var _ = scene;
        Assert.True(scene.RunUntil(() => gm.GameEnded, 2f));
        Assert.True(handler.enableMovement);
        var y0 = handler.Transform.Position.Y;
        scene.Frames(10);
        // The camera must have come down by at least 0.1 in ten steps, yet not have sunk
        // noticeably below the 9.8 limit.
        Assert.InRange(handler.Transform.Position.Y, 9.7f, y0 - 0.1f);
    }

    [Fact]
    public void A_camera_at_9_8_does_not_swoop_and_stays_where_it_was_at_the_crash()
    {
        // Exactly on the limit: the height has to be above 9.8, not equal to it, for the swoop to
        // begin.
        var (scene, gm, handler) = CrashRig(9.8f);
        using var _ = scene;
        Assert.True(scene.RunUntil(() => gm.GameEnded, 2f));
        var atCrash = handler.Transform.Position;
        scene.Frames(30);
        Assert.False(handler.enableMovement);
        Assert.Equal(atCrash.Y, handler.Transform.Position.Y, 4);
        Assert.Equal(atCrash.Z, handler.Transform.Position.Z, 4);
    }

    [Fact]
    public void Without_end_game_movements_the_camera_neither_listens_nor_moves()
    {
        var (scene, gm, handler) = CrashRig(12f, endGameMovements: false);
        using var _ = scene;
        // Taken before the crash, unlike in the test at 9.8, so a movement at the moment of impact
        // would show as well.
        var before = handler.Transform.Position;
        Assert.True(scene.RunUntil(() => gm.GameEnded, 2f));
        scene.Frames(30);
        Assert.False(handler.enableMovement);
        Assert.Equal(before, handler.Transform.Position);
    }

    [Fact]
    public void After_a_win_the_end_of_run_camera_does_not_move()
    {
        var (scene, gm, handler) = CrashRig(12f);
        using var _ = scene;
        // The run is ended as a win before the ball reaches the block, so the direct request that
        // follows meets a finished, won game.
        gm.Game_Over(true);
        handler.EnableEndGameCameraMovement(); // even if asked
        var before = handler.Transform.Position;
        scene.Frames(30);
        Assert.Equal(before, handler.Transform.Position);
    }

    [Fact]
    public void The_follow_camera_closes_an_eighth_of_the_gap_every_step()
    {
        using var scene = new SmallScene();
        var target = scene.Add("Target", new Vector3(0f, 0f, 16f));
        var cam = scene.Add("Follow", Vector3.Zero, o => o.AddComponent<CameraController>(c => { c.target = target.Transform; c.offset = new Vector3(0f, 8f, 0f); }));
        for (var step = 1; step <= 4; step++)
        {
            scene.Frames(1);
            // The share of the gap left after each step is 0.875 to the power of the steps. The
            // goal is the target plus the offset, (0, 8, 16), so z reads 2 after one step and 3.75
            // after two, while y reads 1 and 1.875.
            var left = MathF.Pow(0.875f, step);
            Assert.Equal(16f * (1f - left), cam.Transform.Position.Z, 3);
            Assert.Equal(8f * (1f - left), cam.Transform.Position.Y, 3);
        }
    }

    /// <summary>Runs after the guard in each step and notes where the body is then.</summary>
    private sealed class StepProbe : Component, IFixedUpdatable
    {
        /// <summary>
        /// Holds one entry per physics step, so a crossing that is undone later still shows up.
        /// </summary>
        public List<float> Z = new();
        public void FixedUpdate() => Z.Add(GetComponent<Rigidbody>()!.Position.Z);
    }

    private sealed class TriggerCount : Component, ITriggerListener
    {
        public int Enters;
        public void OnTriggerEnter(Collider other) => Enters++;
    }

    private static (SmallScene Scene, SceneObject Ball) FastBall(bool guard)
    {
        var scene = new SmallScene();
        var ball = scene.Body("Ball", new Vector3(0f, 1f, 0f), "Ball", build: o =>
        {
            if (guard) o.AddComponent<DontGoThroughThings>();
        });
        return (scene, ball);
    }

    /// <summary>
    /// The unguarded case is the control: at 4 units a step the ball goes from about 4 to about 8
    /// and passes the wall between 5.95 and 6.05 without touching it. It proves that the guarded
    /// ball is stopped by the guard and not by ordinary collision.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_guard_stops_a_fast_body_short_of_a_thin_wall(bool guard)
    {
        var (scene, ball) = FastBall(guard);
        using var _ = scene;
        scene.Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(6f, 6f, 0.1f));
        scene.Frames(1);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 200f); // 4 units a step
        scene.Frames(10);
        Assert.Equal(guard, ball.Transform.Position.Z < 6f);
    }

    [Fact]
    public void A_guarded_step_ends_partial_extent_short_of_the_hit_point()
    {
        var (scene, ball) = FastBall(guard: true);
        using var _ = scene;
        scene.Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(6f, 6f, 0.1f));
        scene.Frames(1);
        var guard = ball.GetComponent<DontGoThroughThings>()!;
        Assert.Equal(0.45f, guard.partialExtent, 4);
        // Added after the guard so that it runs after it; placed earlier, it would note positions
        // the guard had yet to correct.
        var probe = ball.AddComponent<StepProbe>();
        scene.Frames(1);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 200f);
        scene.Frames(4);
        // The step that would have crossed the face at 5.95 is pulled back to 0.45 before it.
        var log = string.Join(", ", probe.Z);
        Assert.Contains(probe.Z, z => MathF.Abs(z - 5.5f) < 1e-3f);
        Assert.All(probe.Z, z => Assert.True(z < 5.95f, log));
    }

    [Fact]
    public void A_skipped_trigger_hears_of_the_body_once_and_the_body_goes_on()
    {
        var (scene, ball) = FastBall(guard: true);
        using var _ = scene;
        var gate = scene.Box("Gate", new Vector3(0f, 1f, 6f), new Vector3(6f, 6f, 0.1f), trigger: true);
        var count = gate.AddComponent<TriggerCount>();
        scene.Frames(1);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 200f);
        // Five steps of 4 units make 20, so ending beyond 12 shows that the gate did not hold the
        // ball. The gate is as thin as the wall and is stepped over the same way, so the guard has
        // to report the entry.
        scene.Frames(5);
        Assert.Equal(1, count.Enters);
        Assert.True(ball.Transform.Position.Z > 12f);
    }

    // A fast flick moves the ball further than its radius in one step; the guard's ray from where the
    // ball was then runs into the ball itself, and once pulled the ball back against the flick.
    [Theory]
    [InlineData(300f)]
    [InlineData(-320f)]
    [InlineData(600f)]
    public void A_flick_in_one_frame_sends_the_ball_the_way_it_was_flicked(float pixels)
    {
        using var s = new GameSession(1, "0\n0 0 0");
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        var ball = BallController.Instance!;
        var body = ball.GetComponent<Rigidbody>()!;
        s.Frames(20);
        var start = ball.Transform.Position.X;
        s.Input.Press(GameSession.Centre);
        s.Frames(2);
        s.Input.MoveTo(GameSession.Centre + new Vector2(pixels, 0f));
        var xs = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // Sampled after each frame, because a pull-back lasting a moment would be lost in the
            // final position.
            s.Frames(1);
            xs.Add(body.Position.X);
        }
        s.Input.Release();
        var log = string.Join(" ", xs.Select(x => x.ToString("0.00")));
        // Multiplying by the sign turns progress in the flick's direction positive, so one set of
        // checks serves left and right.
        var side = MathF.Sign(pixels);
        // Never back against the flick, and well on its way: a flick of 300 pixels carries it over two units.
        Assert.All(xs, x => Assert.True((x - start) * side > -0.01f, log));
        // The demand shrinks near the edge, where the ball has less room: from the middle it must
        // travel 2 units, but from x 3 flicked to the right only 4.5 - 3 = 1.5.
        Assert.True((xs[^1] - start) * side > MathF.Min(2f, 4.5f - side * start), log);
        Assert.False(s.Manager.GameEnded);
    }
}
