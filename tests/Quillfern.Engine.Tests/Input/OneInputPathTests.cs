/*
 * Checks the way of input events from a source, through InputState, to the interface and the game
 * in the same frame. The events come either from a scripted pointer or from a WindowInputCapture,
 * which the tests feed with what successive window polls would see. ObservePointer and ObserveKeys
 * queue events in the capture, and Drain hands them to an InputState once BeginFrame has opened
 * the frame. GameProbe notes what a component sees, and PolledWindow makes a capture the source of
 * a running engine.
 */
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Tests.UI;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.Input;

/// <summary>One source of input events a frame, read by the interface and by the game alike.</summary>
public class OneInputPathTests
{
    /// <summary>
    /// The middle of a 1080 by 1920 canvas, in canvas units, where ButtonAndGame's button lies;
    /// ToPixels must turn it into screen pixels before the pointer uses it.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>What a game component sees of the pointer and the keys, frame by frame.</summary>
    private sealed class GameProbe : Component, IUpdatable
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Adds one entry a frame, an empty one when nothing happened, so an entry's index tells
        /// its frame. Edges and held are noted apart: a tap within one frame gives "down up"
        /// without "held".
        /// </summary>
        public void Update()
        {
            var input = Engine.Input.Input.Current;
            var parts = new List<string>();
            if (input.PointerDown) parts.Add("down");
            if (input.PointerUp) parts.Add("up");
            if (input.PointerHeld) parts.Add("held");
            if (input.GetKeyDown(Key.Escape)) parts.Add("escape pressed");
            if (input.GetKeyUp(Key.Escape)) parts.Add("escape released");
            if (input.GetKey(Key.Escape)) parts.Add("escape held");
            Seen.Add(string.Join(" ", parts));
        }
    }

    /// <summary>The window side fed by hand: what a poll of the window's events leaves behind, as the live input reads it.</summary>
    private sealed class PolledWindow : IInputSource
    {
        public WindowInputCapture Capture { get; } = new();
        public void ReadInput(InputState input) => Capture.Drain(input);
    }

    /// <summary>
    /// Puts a button and a probe into one world, so both read the same events. The caller must
    /// dispose Ui, which holds the host.
    /// </summary>
    private static (UiFixture Ui, GameProbe Game, List<string> Clicks) ButtonAndGame()
    {
        var f = new UiFixture();
        var (_, button) = f.Button("Play", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        var clicks = new List<string>();
        button.OnClick += () => clicks.Add($"click at frame {f.Host.Runtime.Clock.FrameCount}");
        var game = new SceneObject("Game").AddComponent<GameProbe>();
        f.World.Add(game.Object);
        // One frame is run and its note cleared, so the first entry a test sees belongs to the
        // first frame it runs itself.
        f.Host.RunFrames(1);
        game.Seen.Clear();
        return (f, game, clicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_click_the_button_and_reach_the_game_in_that_frame()
    {
        var (f, game, clicks) = ButtonAndGame();
        using var _ = f;
        // The number of the next frame to run; press and release are both scheduled for it and so
        // arrive together.
        var frame = f.Host.Runtime.Clock.FrameCount + 1;
        f.Pointer.Press(f.ToPixels(Middle), frame).Release(frame);
        f.Host.RunFrames(2);

        Assert.Equal([$"click at frame {frame}"], clicks);
        Assert.Equal(["down up", ""], game.Seen);
    }

    /// <summary>
    /// The button reads as not held at each poll, so the tap shows only in the gesture trace, which
    /// goes from a position to zero. A second zero at the same place must not count as another tap.
    /// </summary>
    [Fact]
    public void A_tap_that_falls_inside_one_poll_of_the_window_still_clicks_once()
    {
        var (f, game, clicks) = ButtonAndGame();
        using var _ = f;
        var window = new PolledWindow();
        f.Host.Runtime.AddInputSource(window);
        var at = f.ToPixels(Middle);
        // Hovering leaves the gesture trace at the pointer's normalised position ...
        window.Capture.ObservePointer(at, held: false, gestureTrace: at / new Vector2(1080, 1920));
        f.Host.RunFrames(1);
        // ... a press sets it to zero, and the release came before the next poll.
        window.Capture.ObservePointer(at, held: false, gestureTrace: Vector2.Zero);
        window.Capture.ObservePointer(at, held: false, gestureTrace: Vector2.Zero); // a second read of the same poll
        f.Host.RunFrames(2);

        Assert.Single(clicks);
        // The entries are the hovering frame, the frame with the tap, and the one after it.
        Assert.Equal(["", "down up", ""], game.Seen);
    }

    [Fact]
    public void A_move_and_a_tap_inside_one_poll_click_where_the_pointer_went_even_after_a_tap_elsewhere()
    {
        var capture = new WindowInputCapture();
        var input = new InputState();
        var first = new Vector2(200, 300);
        var second = new Vector2(420, 170);
        capture.ObservePointer(first, false, new Vector2(0.3f, 0.3f));
        capture.ObservePointer(first, false, Vector2.Zero);             // a tap in one poll
        // The trace was already zero, so here it is the new position with a zero trace that tells
        // of a second tap. The move must be queued before the press, or the click would land at
        // the first place.
        capture.ObservePointer(second, false, Vector2.Zero);            // moved there and tapped, all in one poll
        capture.ObservePointer(second + new Vector2(3, 0), false, new Vector2(0.4f, 0.1f)); // plain hovering after
        input.BeginFrame(1);
        capture.Drain(input);

        // A release's position is blanked on both sides, so the comparison covers the order of
        // events and the places of moves and presses.
        Assert.Equal(
            [(InputEventKind.Move, first), (InputEventKind.Press, first), (InputEventKind.Release, default),
             (InputEventKind.Move, second), (InputEventKind.Press, second), (InputEventKind.Release, default),
             (InputEventKind.Move, second + new Vector2(3, 0))],
            input.FrameEvents.Select(e => (e.Kind, e.Kind == InputEventKind.Release ? default : e.Position)));
    }

    [Fact]
    public void Polls_that_see_the_button_held_give_a_press_then_a_release_without_a_second_tap()
    {
        var capture = new WindowInputCapture();
        var input = new InputState();
        var at = new Vector2(200, 300);
        capture.ObservePointer(at, false, new Vector2(0.3f, 0.3f));
        capture.ObservePointer(at, true, Vector2.Zero);
        // Zero trace at a new position looks like the tap in the test above, but the last poll saw
        // the button held. So this is the end of that press: a move and a release, with no new
        // press.
        capture.ObservePointer(at + new Vector2(5, 0), false, Vector2.Zero);
        capture.ObservePointer(at + new Vector2(5, 0), false, Vector2.Zero);
        // In the corner the pointer's normalised position is itself zero, so a zero trace there
        // says nothing about a press and only the move is queued.
        capture.ObservePointer(Vector2.Zero, false, Vector2.Zero); // hovering the corner pixel is no tap
        input.BeginFrame(1);
        capture.Drain(input);

        Assert.Equal(
            [InputEventKind.Move, InputEventKind.Press, InputEventKind.Move, InputEventKind.Release, InputEventKind.Move],
            input.FrameEvents.Select(e => e.Kind));
    }

    /// <summary>
    /// The text in how picks the case in the switch, so a new row needs a branch of its own or it
    /// falls to the default one.
    /// </summary>
    [Theory]
    [InlineData("pressed and released inside one poll", "KeyDown Escape, KeyUp Escape")]
    [InlineData("released and pressed again inside one poll", "KeyDown Escape, KeyUp Escape, KeyDown Escape")]
    [InlineData("down with no queued press", "KeyDown Escape")]
    public void Keys_from_the_window_queue_count_even_inside_one_poll(string how, string expected)
    {
        // ObserveKeys is given the presses queued since the last poll, a test of whether a key is
        // down now, and the keys to look at.
        var capture = new WindowInputCapture();
        var input = new InputState();
        Key[] all = [Key.Escape, Key.Space];
        switch (how)
        {
            case "pressed and released inside one poll":
                // A press is queued but the key is up by now, so a KeyDown and a KeyUp both follow
                // from one poll.
                capture.ObserveKeys([Key.Escape], _ => false, all);
                break;
            case "released and pressed again inside one poll":
                capture.ObserveKeys([Key.Escape], k => k == Key.Escape, all);
                // Escape was already down after the first poll, so another queued press means it
                // was let go in between: a KeyUp goes before the second KeyDown.
                capture.ObserveKeys([Key.Escape], k => k == Key.Escape, all);
                break;
            default:
                capture.ObserveKeys([], k => k == Key.Escape, all);
                // The key is still down and nothing is queued, so this poll must not add a second
                // KeyDown.
                capture.ObserveKeys([], k => k == Key.Escape, all);
                break;
        }
        input.BeginFrame(1);
        capture.Drain(input);

        Assert.Equal(expected, string.Join(", ", input.FrameEvents.Select(e => $"{e.Kind} {e.Key}")));
    }

    [Fact]
    public void A_key_pressed_and_released_within_a_frame_counts_as_one_press()
    {
        var (f, game, _) = ButtonAndGame();
        using var __ = f;
        var frame = f.Host.Runtime.Clock.FrameCount + 1;
        f.Pointer.KeyDown(Key.Escape, frame).KeyUp(Key.Escape, frame);
        f.Host.RunFrames(2);

        // There is no "escape held": the key is up again when the probe reads the state, though
        // both edges still show.
        Assert.Equal(["escape pressed escape released", ""], game.Seen);
    }

    [Fact]
    public void A_touch_area_gets_down_one_drag_and_up_in_order_even_within_one_frame_and_through_bound_operations()
    {
        using var f = new UiFixture();
        var areaObj = f.Element("Area", f.Canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        areaObj.AddComponent<UiImage>(i => i.Color = Quillfern.Engine.Rendering.Color.Clear);
        var area = areaObj.AddComponent<UiTouchArea>();
        var tutorial = areaObj.AddComponent<Tutorial>();
        // Operations are bound by name. Grab and Let take no argument while Follow takes the
        // position, and a name that Tutorial lacks throws an ArgumentException.
        area.BindPointerDown(tutorial, nameof(Tutorial.Grab));
        area.BindDrag(tutorial, nameof(Tutorial.Follow));
        area.BindPointerUp(tutorial, nameof(Tutorial.Let));
        var events = new List<string>();
        area.PointerDown += p => events.Add($"down {p.X},{p.Y}");
        area.Drag += p => events.Add($"drag {p.X},{p.Y}");
        area.PointerUp += p => events.Add($"up {p.X},{p.Y}");

        var frame = f.Host.Runtime.Clock.FrameCount + 1;
        // Pointer pixels count y downwards from the top, the area's points upwards from the
        // bottom: 1920 - 1820 = 100 for the press, and 1920 - 1780 = 140 for the last move and the
        // release.
        f.Pointer.Press(new Vector2(100, 1820), frame).MoveTo(new Vector2(100, 1800), frame)
            .MoveTo(new Vector2(100, 1800), frame).MoveTo(new Vector2(130, 1780), frame).Release(frame);
        f.Host.RunFrames(2);

        // The moves of one frame make one drag, to where the pointer got to, as a phone reports a finger.
        Assert.Equal(["down 100,100", "drag 130,140", "up 130,140"], events);
        // The bound operations must be called alongside the event handlers, once each for the same
        // frame.
        Assert.Equal(["grab", "follow 130,140", "let"], tutorial.Calls);
        Assert.Throws<ArgumentException>(() => area.BindDrag(tutorial, "Nope"));
    }

    /// <summary>
    /// Keeps its own list, so calls made through bindings are checked apart from the event
    /// handlers.
    /// </summary>
    public sealed class Tutorial : Component
    {
        public List<string> Calls { get; } = new();
        public void Grab() => Calls.Add("grab");
        public void Follow(Vector2 p) => Calls.Add($"follow {p.X},{p.Y}");
        public void Let() => Calls.Add("let");
    }
}
