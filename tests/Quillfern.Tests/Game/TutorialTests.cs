/*
 * Plays the first levels as a new player and checks the tutorial's timing, its drag count, its
 * hold on the ball and the ways it ends. FirstPlay starts a run, after which the tutorial waits,
 * shows its panel, enables HoleController_Tutorial on the ball and types its hint. Fifty drags in
 * one press, or a skip, turn that steering off and take the panels away. Most tests send pointer
 * input through the session, while a few call the manager's handlers directly to reach one state.
 */
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>The tutorial of a new player's first plays, driven through its panel's drag area as a finger would.</summary>
public sealed class TutorialTests
{
    private const string Catalogue = "0\n3 8 3\n5 3";

    /// <summary>
    /// The tap at the centre starts the run, and the tutorial's waits count from there. The caller
    /// disposes the session.
    /// </summary>
    private static GameSession FirstPlay()
    {
        var s = new GameSession(1, Catalogue, newPlayer: true);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        return s;
    }

    /// <summary>
    /// Enabled steering is the sign used here that the tutorial holds the finger; it goes off at
    /// once, while the panels may still be fading.
    /// </summary>
    private static bool Steering(GameSession s) => BallController.Instance!.GetComponent<HoleController_Tutorial>()!.Enabled;

    private static UiText Hint(GameSession s) => s.Manager.TutorialPanel!.Transform.GetChild(1).GetChild(0).Object.GetComponent<UiText>()!;

    /// <summary>One press on the drag area with <paramref name="drags"/> moves, then the release.</summary>
    private static void Drag(GameSession s, int drags)
    {
        var at = GameSession.Centre;
        s.Input.MoveTo(at);
        s.Frames(1);
        s.Input.Press(at);
        s.Frames(1);
        for (var i = 0; i < drags; i++)
        {
            // Alternating steps of 2 pixels make every frame a real move yet keep the pointer near
            // the centre, so the ball is not dragged off to one side.
            at += new Vector2(i % 2 == 0 ? 2f : -2f, 0f);
            s.Input.MoveTo(at);
            s.Frames(1);
        }
        s.Input.Release();
        s.Frames(1);
    }

    [Fact]
    public void The_first_play_types_the_hint_after_a_second_and_a_fifth_and_takes_the_finger()
    {
        using var s = FirstPlay();
        var gm = s.Manager;
        var started = Time.TimeSinceStart;
        Assert.True(s.RunUntil(() => Steering(s), 1.2f));
        // The window around one second allows for whole frames. The typing starts only after a
        // further wait of 0.2 seconds, which the check for 1.2 covers.
        Assert.InRange(Time.TimeSinceStart - started, 0.99f, 1.05f);
        Assert.True(gm.TutorialPanel!.ActiveSelf);
        Assert.False(gm.skipbtn!.ActiveSelf);
        Assert.True(s.RunUntil(() => Hint(s).Text.Length > 0, 1f));
        Assert.True(Time.TimeSinceStart - started >= 1.2f, "a letter came before the two waits were over");
        // The text is polled every frame, so seeing a single letter first shows that the hint is
        // typed out and not set whole.
        Assert.Equal("D", Hint(s).Text);
        Assert.True(s.RunUntil(() => Hint(s).Text.Length == GameManager.TutorialHint.Length, 2f));
        Assert.Equal("Drag your finger here to move the ball", Hint(s).Text);
        Assert.Equal(38, Hint(s).Text.Length);
    }

    [Fact]
    public void Forty_nine_drags_twice_keep_the_tutorial_and_fifty_in_one_press_end_it()
    {
        using var s = FirstPlay();
        var gm = s.Manager;
        s.Frames(120);
        // Two presses of 49 make 98 drags, well over fifty, yet the tutorial stays: the count
        // starts again with each press. The 55 drags below pass the limit within one press.
        Drag(s, 49);
        Drag(s, 49);
        Assert.True(Steering(s));
        Assert.True(gm.TutorialPanel!.ActiveSelf);
        Drag(s, 55);
        Assert.False(Steering(s));
        // Steering ends at once, but the panel fades over about ten frames, so its state is read
        // only after these.
        s.Frames(15);
        Assert.False(gm.TutorialPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void Fifty_drags_take_fifty_frames_whatever_the_mouses_report_rate(int samplesPerFrame)
    {
        using var s = FirstPlay();
        s.Frames(120);
        var at = GameSession.Centre;
        s.Input.Press(at);
        s.Frames(1);
        var frames = 0;
        while (Steering(s) && frames < 200)
        {
            // A fast mouse reports several positions between two frames; a phone reports the finger once a frame.
            var frame = s.Runtime.Clock.FrameCount + 1;
            // All samples carry the number of the coming frame, so they arrive together and count
            // as one drag. With 5 samples a frame, counting them singly would end the tutorial
            // after 10 frames instead of 50.
            for (var k = 0; k < samplesPerFrame; k++)
            {
                at += new Vector2(frames % 2 == 0 ? 1f : -1f, 0.5f);
                s.Input.MoveTo(at, frame);
            }
            s.Frames(1);
            frames++;
        }
        s.Input.Release();
        s.Frames(1);
        Assert.Equal(GameManager.TutorialDragEvents, frames);
    }

    [Fact]
    public void The_tutorial_drag_carries_the_ball_and_the_usual_drag_pushes_nothing_meanwhile()
    {
        using var s = FirstPlay();
        s.Frames(120);
        var ball = BallController.Instance!;
        var x0 = ball.Transform.Position.X;
        var at = GameSession.Centre;
        s.Input.MoveTo(at);
        s.Frames(1);
        s.Input.Press(at);
        s.Frames(1);
        for (var i = 0; i < 20; i++)
        {
            at += new Vector2(3f, 0f);
            s.Input.MoveTo(at);
            s.Frames(1);
        }
        // 60 pixels at 1.5 × the smoothed frame time each: about 1.5 units, and no push left to carry it on.
        var moved = ball.Transform.Position.X - x0;
        // The expected travel is 60 × 1.5 / 60 = 1.5 units. The limits of 0.8 and 1.25 times that,
        // 1.2 to 1.875, allow for the smoothing of the frame time.
        Assert.InRange(moved, 60f * 1.5f / 60f * 0.8f, 60f * 1.5f / 60f * 1.25f);
        // A sideways speed near zero shows that the tutorial moves the position directly and that
        // the usual drag added no force.
        Assert.InRange(MathF.Abs(ball.playerRigidBody!.Velocity.X), 0f, 0.5f);
    }

    [Fact]
    public void The_fiftieth_drag_with_the_first_panel_hidden_fades_out_the_second()
    {
        using var s = FirstPlay();
        var gm = s.Manager;
        s.Frames(120);
        gm.TutorialPanel!.SetActive(false);
        // Calls the handlers directly, since a hidden panel receives no pointer events. The start
        // call resets the count, and 52 drags pass the limit of fifty.
        gm.FingerDragStart_Tutorial();
        for (var i = 0; i < 52; i++) gm.FingerDrag_Tutorial();
        Assert.False(Steering(s));
        s.Frames(15);
        Assert.False(gm.TutorialPanel1!.ActiveSelf);
    }

    [Fact]
    public void Skipping_during_the_pulse_keeps_the_platforms_scale_and_hides_both_panels_at_once()
    {
        using var s = FirstPlay();
        var gm = s.Manager;
        s.Frames(100);
        var first = PrefabSpawner.Instance!.Generated_Platform_1[0].Transform;
        var second = PrefabSpawner.Instance.Generated_Platform_1[1].Transform;
        // Makes sure that the skip lands in the middle of the pulse; at a scale of 1 the later
        // comparison would prove nothing.
        Assert.True(first.LocalScale.X > 1.005f, $"not pulsing: {first.LocalScale}");
        gm.Skip_Tutorial();
        Assert.False(gm.TutorialPanel!.ActiveSelf);
        Assert.False(gm.TutorialPanel1!.ActiveSelf);
        Assert.False(Steering(s));
        // Taken right after the skip. Equal values 30 frames later show that the pulse has stopped
        // where it was and does not run on or return to 1.
        var scale = (first.LocalScale, second.LocalScale);
        s.Frames(30);
        Assert.Equal(scale, (first.LocalScale, second.LocalScale));
    }

    [Fact]
    public void The_second_play_offers_the_skip_and_the_third_shows_no_tutorial()
    {
        using var s = FirstPlay();
        // The first play moved the stored counter from 1 to 2, the only value at which GamePlay
        // shows the skip buttons.
        s.Manager.Retry();
        s.RunUntilRebuilt();
        s.Tap(GameSession.Centre);
        var gm = s.Manager;
        Assert.True(gm.skipbtn!.ActiveSelf);
        Assert.True(gm.skipbtn1!.ActiveSelf);
        Assert.True(s.RunUntil(() => gm.TutorialPanel!.ActiveInHierarchy, 1.5f));
        // The skip button at the top right, through the real input path.
        s.Frames(20);
        s.Tap(new Vector2(540f - 125f, 165f));
        Assert.False(gm.TutorialPanel!.ActiveSelf);

        gm.Retry();
        s.RunUntilRebuilt();
        s.Tap(GameSession.Centre);
        // Three seconds of frames, well past the tutorial's waits, so a hidden panel means that it
        // was not started and is not merely late.
        s.Frames(180);
        Assert.False(s.Manager.TutorialPanel!.ActiveInHierarchy);
        Assert.False(Steering(s));
        Assert.Equal(3, Preferences.GetInt(PrefKeys.Tutorial, 1));
    }

    [Fact]
    public void The_autopilot_wins_the_first_levels_as_a_new_player_through_the_tutorial()
    {
        // The autopilot has to get through the tutorial's steering as well as the level, so a
        // tutorial that never lets go of the ball would fail here with the run's error text.
        var result = AutopilotRun.Play(1, newPlayer: true);
        Assert.True(result.Won, result.Error);
    }
}
