/*
 * Checks scripted input: how events become pointer and key state frame by frame, how they wait for
 * a numbered frame, and whether a recording repeats a game exactly. For the last, Game builds a
 * small physics world with a ball that DragSteer pushes, an InputRecorder saves a live run to a
 * file, and a second world plays that file back. RunAndTrack collects the ball's path in both runs
 * for comparison. Malformed recordings must fail with the line named.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Input;

public class ScriptedInputTests
{
    /// <summary>Steers a ball sideways by the finger's horizontal movement, like a drag control.</summary>
    private sealed class DragSteer : Component, IFixedUpdatable
    {
        private Vector2 _last;
        /// <summary>
        /// On a press the last position is set to the pointer's own, so the first push is zero and
        /// not a jump from where the finger was before. Later steps push by the movement since the
        /// step before. Screen y grows downwards, so a finger moving up gives a negative d.Y and a
        /// push towards +Z.
        /// </summary>
        public void FixedUpdate()
        {
            var input = Engine.Input.Input.Current;
            if (input.PointerDown) _last = input.PointerPosition;
            if (!input.PointerHeld) return;
            var d = input.PointerPosition - _last;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(d.X * 5f, 0, -d.Y * 5f));
            _last = input.PointerPosition;
        }
    }

    /// <summary>
    /// Both runs of the replay test start from this same scene and frame length, which an exact
    /// match of their paths depends on. The ground's top is at y = 0. The caller must dispose the
    /// host.
    /// </summary>
    private static (HeadlessHost host, SceneObject ball) Game()
    {
        var host = new HeadlessHost(1f / 60f);
        PhysicsWorld.Install(host.Runtime);
        var ground = SceneObject.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        host.Runtime.World.Add(ground);
        var ball = SceneObject.Create("Ball", new Vector3(0, 0.5f, 0));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<DragSteer>();
        host.Runtime.World.Add(ball);
        return (host, ball);
    }

    [Fact]
    public void Pointer_edges_last_one_frame_and_positions_are_pixels_with_y_down()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install(host.Runtime);
        var state = input.State;
        input.Press(new Vector2(100, 500));
        host.RunFrames(1);
        Assert.True(state.PointerDown && state.PointerHeld && !state.PointerUp);
        input.MoveTo(new Vector2(110, 480));
        host.RunFrames(1);
        Assert.False(state.PointerDown);
        // (110, 480) - (100, 500) = (10, -20): the finger went up, and the vertical axis turns
        // that into +2. Both count one frame's movement, so the axis is back at zero after a frame
        // without a move.
        Assert.Equal(new Vector2(10, -20), state.PointerDelta);
        Assert.Equal(2f, state.VerticalAxis, 1e-5f);
        host.RunFrames(1);
        Assert.Equal(0f, state.VerticalAxis);
        input.Release().KeyDown(Key.Escape);
        host.RunFrames(1);
        // BackPressed is an edge and lasts one frame; GetKey stays true as no KeyUp has come.
        Assert.True(state.PointerUp && !state.PointerHeld && state.BackPressed && state.GetKey(Key.Escape));
        host.RunFrames(1);
        Assert.False(state.PointerUp || state.BackPressed);
        Assert.True(state.GetKey(Key.Escape));
    }

    [Fact]
    public void Events_scheduled_at_a_frame_apply_at_that_frame()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install(host.Runtime);
        input.Press(new Vector2(5, 5), frame: 3).Release(frame: 3);
        // Frames count from 1, so after two the events of frame 3 are still waiting.
        host.RunFrames(2);
        Assert.False(input.State.PointerHeld);
        host.RunFrames(1);
        // Pressed and lifted within frame 3: both edges show.
        Assert.True(input.State.PointerDown && input.State.PointerUp);
    }

    [Fact]
    public void A_recorded_play_replayed_from_its_file_gives_identical_positions()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quillfern-input-{Guid.NewGuid():N}.txt");
        try
        {
            Vector3[] recorded;
            {
                var (host, ball) = Game();
                using var _ = host;
                // Built directly and not installed: the recorder wraps it and is the source the
                // engine reads, so the events pass through the recorder on their way.
                var live = new ScriptedInput(host.Runtime);
                var recorder = new InputRecorder(live);
                host.Runtime.AddInputSource(recorder);
                live.Press(new Vector2(270, 700), frame: 10);
                // Frames 11 to 50, ending at (396.75, 602.5). The file must keep these fractions,
                // or the replayed path would drift from the recorded one.
                for (var i = 0; i < 40; i++) live.MoveTo(new Vector2(270 + i * 3.25f, 700 - i * 2.5f), frame: 11 + i);
                live.Release(frame: 60).KeyDown(Key.Space, frame: 61);
                recorded = RunAndTrack(host, ball);
                recorder.Save(path);
            }
            var text = File.ReadAllText(path);
            Assert.Contains("10 press 270 700", text);
            Assert.Contains("61 keydown Space", text);

            var (replayHost, replayBall) = Game();
            using (replayHost)
            {
                var replay = ScriptedInput.Install(replayHost.Runtime);
                replay.Play(InputRecording.Load(path));
                // Compared without tolerance, all 120 positions.
                Assert.Equal(recorded, RunAndTrack(replayHost, replayBall));
            }
            // A ball that never moved would also pass the comparison above.
            Assert.True(recorded[^1].X > 0.5f, "the drag steered the ball");
        }
        finally { File.Delete(path); }
    }

    private static Vector3[] RunAndTrack(HeadlessHost host, SceneObject ball)
    {
        // 120 frames reach well past the last event, at frame 61, so the ball's rolling on is
        // compared too.
        var track = new Vector3[120];
        for (var i = 0; i < track.Length; i++)
        {
            host.RunFrames(1);
            track[i] = ball.Transform.Position;
        }
        return track;
    }

    [Theory]
    [InlineData("x press 1 2", 1)]
    [InlineData("1 press 1", 1)]
    [InlineData("# note\n\n3 keydown Nope", 3)]
    [InlineData("2 jump", 1)]
    public void A_bad_recording_line_names_its_line(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(text, "play.txt"));
        Assert.Contains($"play.txt, line {line}", e.Message);
    }
}
