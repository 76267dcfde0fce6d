/*
 * Sends scripted presses, moves and releases through the interface and checks which element gets
 * them and what it then runs. Tests build buttons and touch areas with UiFixture, script the
 * pointer in window pixels, and run frames so that the engine takes the input; Tap does both steps
 * by itself. Methods bound by name end up on a Target, whose Calls list keeps the order in which
 * they ran. Positions reported back are in interface units with y upwards, while pixel y runs
 * downwards.
 */
using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Centre of the 1080 × 1920 canvas in interface units. Elements placed at Vector2.Zero with
    /// the fixture's default anchors are centred here, so a tap on it hits them.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    public sealed class Target : Component
    {
        public List<string> Calls { get; } = new();
        public void Play() => Calls.Add("Play");
        public void Buy(int index) => Calls.Add($"Buy {index}");

        /// <summary>
        /// Has to be set before the first drag, because Spread uses it without a null check.
        /// </summary>
        public UiTouchArea? Area;

        // Binds another call from inside a drag: it must first run on the next move.
        public void Spread()
        {
            Calls.Add("spread");
            Area!.BindDrag(this, nameof(Play));
        }
    }

    [Fact]
    public void A_tap_clicks_the_button_and_runs_its_bound_operations()
    {
        using var f = new UiFixture();
        var target = f.Canvas.AddComponent<Target>();
        var (obj, button) = f.Button("Play", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        button.Bind(target, nameof(Target.Play));
        button.Bind(target, nameof(Target.Buy), 3);
        var clicks = 0;
        button.OnClick += () => clicks++;

        f.Tap(Middle);

        // Bound operations run in the order they were bound, and the 3 given to Bind arrives as
        // Buy's argument.
        Assert.Equal(["Play", "Buy 3"], target.Calls);
        Assert.Equal(1, clicks);
        Assert.Same(obj, EventSystem.CurrentSelected);
    }

    [Fact]
    public void A_button_under_a_panel_does_not_receive_the_click()
    {
        using var f = new UiFixture();
        var (_, under) = f.Button("Under", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        // Added after the button under the same canvas and larger around the same centre, so it
        // covers the button completely.
        var panel = f.Element("Panel", f.Canvas, Vector2.Zero, new Vector2(800, 800));
        panel.AddComponent<UiImage>();
        var clicks = 0;
        under.OnClick += () => clicks++;

        f.Tap(Middle);
        Assert.Equal(0, clicks);

        // A group that lets the pointer through, then no panel at all: the button is reached.
        panel.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        f.Tap(Middle);
        Assert.Equal(1, clicks);
        // The click count runs on over all three taps (0, 1, 2), so each later check proves
        // exactly one new click.
        panel.SetActive(false);
        f.Tap(Middle);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top()
    {
        using var f = new UiFixture();
        var (_, low) = f.Button("Low", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        var overlay = new SceneObject("Overlay");
        // Both canvases fill the same window, so the two buttons share the same spot and the sort
        // order alone decides. The exact list also proves that the tap does not go on to the lower
        // button.
        overlay.AddComponent<Canvas>(c => c.SortOrder = 5);
        f.World.Add(overlay);
        var (_, high) = f.Button("High", overlay, Vector2.Zero, new Vector2(300, 120));
        var hits = new List<string>();
        low.OnClick += () => hits.Add("low");
        high.OnClick += () => hits.Add("high");

        f.Tap(Middle);
        Assert.Equal(["high"], hits);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    [InlineData("released outside")]
    public void No_click_when_unusable_or_released_elsewhere(string how)
    {
        using var f = new UiFixture();
        var (obj, button) = f.Button("B", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        var clicks = 0;
        button.OnClick += () => clicks++;
        if (how == "button off") button.Interactable = false;
        if (how == "group off") f.Canvas.AddComponent<CanvasGroup>(g => g.Interactable = false);

        // The first two cases release where they pressed. The third slides to (100, 100), outside
        // the button's area of 390..690 × 900..1020.
        f.Tap(Middle, how == "released outside" ? new Vector2(100, 100) : null);

        Assert.Equal(0, clicks);
        // Being pressed has to end without a click as well, or the button would go on looking held
        // after the finger has left.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_button_looks_pressed_only_while_held()
    {
        using var f = new UiFixture();
        var (_, button) = f.Button("B", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        f.Pointer.Press(f.ToPixels(Middle));
        // Runs while nothing has been released yet, so the button must stay pressed over more than
        // the frame of the press.
        f.Host.RunFrames(2);
        Assert.True(button.IsPressed);
        f.Pointer.Release();
        f.Host.RunFrames(1);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Binding_to_a_missing_operation_fails_at_once()
    {
        using var f = new UiFixture();
        var target = f.Canvas.AddComponent<Target>();
        var (_, button) = f.Button("B", f.Canvas, Vector2.Zero, new Vector2(300, 120));
        Assert.Throws<ArgumentException>(() => button.Bind(target, "Nope"));
        // The name exists here, but Play takes no argument, so the lookup has to match the
        // parameters as well as the name.
        Assert.Throws<ArgumentException>(() => button.Bind(target, nameof(Target.Play), 1));
    }

    [Fact]
    public void A_touch_area_reports_down_each_drag_once_and_up_in_interface_units()
    {
        using var f = new UiFixture(540, 960); // half scale: 1 pixel = 2 units
        // Anchors from zero to one with no extra size stretch the area over the whole canvas, so
        // every point the test uses falls inside it.
        var areaObj = f.Element("Area", f.Canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        areaObj.AddComponent<UiImage>(i => i.Color = Quillfern.Engine.Rendering.Color.Clear);
        var area = areaObj.AddComponent<UiTouchArea>();
        var log = new List<string>();
        area.PointerDown += p => log.Add($"down {p.X},{p.Y}");
        area.Drag += p => log.Add($"drag {p.X},{p.Y}");
        area.PointerUp += p => log.Add($"up {p.X},{p.Y}");

        // Press and move are scripted together but taken in separate frames, which is why the log
        // has a "down" at the first point and a "drag" at the second.
        f.Pointer.Press(new Vector2(100, 900));
        f.Pointer.MoveTo(new Vector2(110, 900));
        f.Host.RunFrames(3); // the last frame holds still: no drag
        f.Pointer.MoveTo(new Vector2(120, 880));
        f.Pointer.Release();
        f.Host.RunFrames(3);

        // Pixel (100, 900) becomes x = 100 × 2 = 200 and y = (960 - 900) × 2 = 120; in the same
        // way (120, 880) becomes (240, 160). The release reports the last position again.
        Assert.Equal(["down 200,120", "drag 220,120", "drag 240,160", "up 240,160"], log);
        Assert.Same(areaObj, EventSystem.CurrentSelected);
    }

    [Fact]
    public void A_call_bound_while_a_drag_is_raised_runs_from_the_next_move_on()
    {
        using var f = new UiFixture(540, 960);
        var areaObj = f.Element("Area", f.Canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        areaObj.AddComponent<UiImage>(i => i.Color = Quillfern.Engine.Rendering.Color.Clear);
        var area = areaObj.AddComponent<UiTouchArea>();
        var target = f.Canvas.AddComponent<Target>(t => t.Area = area);
        area.BindDrag(target, nameof(Target.Spread));

        f.Pointer.Press(new Vector2(100, 900));
        f.Host.RunFrames(1);
        foreach (var x in (float[])[110f, 120f, 130f])
        {
            f.Pointer.MoveTo(new Vector2(x, 900));
            f.Host.RunFrames(1);
        }
        f.Pointer.Release();
        f.Host.RunFrames(1);

        // Move one runs Spread alone, which binds Play. Move two runs Spread and one Play, and
        // binds a second. Move three runs Spread and two Plays, so binding the same method twice
        // keeps both.
        Assert.Equal(["spread", "spread", "Play", "spread", "Play", "Play"], target.Calls);
    }

    [Fact]
    public void A_finger_lifted_after_its_canvas_was_destroyed_is_let_go_quietly()
    {
        // A scene load (a run's countdown ending) can take the canvas away while the player holds the finger down.
        using var f = new UiFixture(540, 960);
        var areaObj = f.Element("Area", f.Canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        areaObj.AddComponent<UiImage>(i => i.Color = Quillfern.Engine.Rendering.Color.Clear);
        var area = areaObj.AddComponent<UiTouchArea>();
        var ups = 0;
        area.PointerUp += _ => ups++;

        f.Pointer.Press(new Vector2(100, 900));
        f.Host.RunFrames(1);
        // The press is still held by the area at this point, so the release that follows has to
        // cope with a target that is gone: no exception from the frames and no PointerUp.
        f.Host.Runtime.World.DestroyImmediate(f.Canvas);
        f.Pointer.Release();
        f.Host.RunFrames(2);

        Assert.Equal(0, ups);
    }
}
