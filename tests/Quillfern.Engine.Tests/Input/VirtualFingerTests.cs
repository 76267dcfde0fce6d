/*
 * Checks VirtualFinger, which turns arrow keys, letter keys and a controller stick into pointer
 * events. A Rig plays one frame at a time: it applies the events of earlier sources to an
 * InputState, lets the finger read that state, and returns just what the finger added. The tests
 * cover taking hold, dragging, letting go, avoiding buttons, giving way to the mouse and the
 * confirm button.
 */
using System.Numerics;
using Quillfern.Engine.Input;

namespace Quillfern.Engine.Tests.Input;

/// <summary>The keyboard's and the controller's finger: pointer events of its own, fed into the one input state.</summary>
public sealed class VirtualFingerTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Where the finger first takes hold on the 540 × 960 screen: half of the width, 270, and seven
    /// tenths of the height, 672.
    /// </summary>
    private static readonly Vector2 Anchor = new(270f, 672f);

    private sealed class Pad : IGamepad
    {
        public Vector2 Stick;
        public bool Confirm;
        public bool Connected = true;

        /// <summary>
        /// A disconnected pad reports a centred stick and no confirm, whatever the fields hold.
        /// </summary>
        public bool TryRead(out Vector2 leftStick, out bool confirmHeld)
        {
            leftStick = Connected ? Stick : Vector2.Zero;
            confirmHeld = Connected && Confirm;
            return Connected;
        }
    }

    private sealed class Rig
    {
        private long _frame;
        public InputState State { get; } = new(); // a 540 × 960 screen
        public Pad Pad { get; } = new();
        public Func<Vector2, bool> Pressable { get; set; } = _ => true;
        public VirtualFinger Finger { get; }

        /// <summary>
        /// The lambda looks Pressable up at each call. Handing over the delegate itself would
        /// freeze the default, because object initialisers set the property after the constructor
        /// has run.
        /// </summary>
        public Rig() => Finger = new VirtualFinger(Pad, p => Pressable(p), () => Frame);

        /// <summary>One frame: the earlier sources' events (keys, the mouse), then the finger.</summary>
        public IReadOnlyList<InputEvent> Step(params InputEvent[] before)
        {
            State.BeginFrame(++_frame);
            foreach (var e in before) State.Apply(e);
            // Remembers how many events the frame already holds, so that the keys and mouse events
            // applied above are not returned as the finger's own.
            var from = State.FrameEvents.Count;
            Finger.ReadInput(State);
            return State.FrameEvents.Skip(from).ToList();
        }
    }

    private static InputEvent KeyDown(Key k) => new(0, InputEventKind.KeyDown, Key: k);
    private static InputEvent KeyUp(Key k) => new(0, InputEventKind.KeyUp, Key: k);

    [Fact]
    public void A_held_arrow_presses_in_the_lower_middle_drags_at_its_speed_and_lets_go_with_the_key()
    {
        var rig = new Rig();
        var press = Assert.Single(rig.Step(KeyDown(Key.Right)));
        Assert.Equal((InputEventKind.Press, Anchor), (press.Kind, press.Position));
        // Placing the finger must not read as a drag, so the axis stays at zero on the press
        // frame.
        Assert.Equal(0f, rig.State.VerticalAxis);
        var move = Assert.Single(rig.Step());
        Assert.Equal(InputEventKind.Move, move.Kind);
        // The drag begins one frame after the press and covers the speed times the frame time.
        Assert.Equal(Anchor.X + VirtualFinger.PixelsPerSecond * Frame, move.Position.X, 3);
        Assert.Equal(Anchor.Y, move.Position.Y, 3);
        var up = rig.Step(KeyUp(Key.Right));
        // Looks at the last event alone, so a final move ahead of the release is allowed.
        Assert.Equal(InputEventKind.Release, up[^1].Kind);
        Assert.False(rig.State.PointerHeld);
        Assert.False(rig.Finger.Engaged);
    }

    [Theory]
    [InlineData(Key.Up, 0f, -1f)]
    [InlineData(Key.W, 0f, -1f)]
    [InlineData(Key.Down, 0f, 1f)]
    [InlineData(Key.S, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    public void Each_key_moves_the_finger_its_way(Key key, float x, float y)
    {
        var rig = new Rig();
        rig.Step(KeyDown(key));
        // The first step gives the press, so the movement has to be read from the second.
        var move = Assert.Single(rig.Step());
        Assert.Equal(Anchor + new Vector2(x, y) * VirtualFinger.PixelsPerSecond * Frame, move.Position);
    }

    [Fact]
    public void It_never_presses_on_a_button_and_presses_nothing_when_the_screen_is_all_buttons()
    {
        // With the anchor refused, the finger must find another spot that the same test accepts.
        var rig = new Rig { Pressable = p => p != Anchor };
        var press = Assert.Single(rig.Step(KeyDown(Key.Left)));
        Assert.NotEqual(Anchor, press.Position);
        Assert.True(rig.Pressable(press.Position));

        var covered = new Rig { Pressable = _ => false };
        Assert.Empty(covered.Step(KeyDown(Key.Left)));
        // The key is still held in this second frame, and the finger must go on pressing nothing.
        Assert.Empty(covered.Step());
        Assert.False(covered.State.PointerHeld);
    }

    [Fact]
    public void The_mouse_takes_over_and_a_finger_at_the_edge_takes_hold_again_in_the_middle()
    {
        var rig = new Rig();
        rig.Step(KeyDown(Key.Right));
        // Right is still held, yet a mouse move from an earlier source makes the finger let go,
        // with no drag in the same frame.
        var lifted = rig.Step(new InputEvent(0, InputEventKind.Move, new Vector2(10f, 10f)));
        Assert.Equal(InputEventKind.Release, Assert.Single(lifted).Kind);

        var edge = new Rig();
        edge.Step(KeyDown(Key.Right));
        // Steps until the finger lets go by itself at the edge, 270 pixels from the anchor; the
        // cap of 200 stops an endless loop if it stays engaged.
        var frames = 0;
        while (edge.Finger.Engaged && frames++ < 200) edge.Step();
        Assert.InRange(frames, 10, 30);
        // The key was not released, so the next frame presses anew at the anchor and the drag can
        // go on.
        Assert.Equal(InputEventKind.Press, Assert.Single(edge.Step()).Kind);
        Assert.Equal(Anchor, edge.State.PointerPosition);
    }

    [Fact]
    public void The_stick_steers_past_its_dead_zone_in_proportion_and_confirm_is_the_enter_key()
    {
        var rig = new Rig();
        // A tilt of 0.15 lies within the dead zone and must not even press.
        rig.Pad.Stick = new Vector2(0.15f, 0f);
        Assert.Empty(rig.Step());
        rig.Pad.Stick = new Vector2(0.5f, 0f);
        Assert.Equal(InputEventKind.Press, Assert.Single(rig.Step()).Kind);
        // Half a tilt moves at half the full speed; the dead zone is not subtracted from the tilt.
        Assert.Equal(Anchor.X + 0.5f * VirtualFinger.PixelsPerSecond * Frame, Assert.Single(rig.Step()).Position.X, 3);

        rig.Pad.Confirm = true;
        rig.Step();
        Assert.True(rig.State.GetKeyDown(Key.Enter));
        // Confirm held for a second frame keeps Enter down without a new press edge. The stick is
        // still tilted, so the finger also moves in these steps, and their returned events are
        // left unchecked.
        rig.Step();
        Assert.True(rig.State.GetKey(Key.Enter));
        Assert.False(rig.State.GetKeyDown(Key.Enter));
        rig.Pad.Confirm = false;
        rig.Step();
        Assert.True(rig.State.GetKeyUp(Key.Enter));
    }
}
