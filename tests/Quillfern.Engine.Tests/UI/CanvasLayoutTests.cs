/*
 * Checks how anchors, pivots, sizes and scales become rectangles in canvas units, where y grows
 * upwards from the bottom edge. Each test opens a UiFixture at some window size, places elements
 * under its canvas and compares their computed rectangles with values worked out by hand. No frame
 * is run in between, so a rectangle must be right as soon as it is read after a change.
 */
using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1920 × 1080 that is
    /// min(1.778, 0.5625) = 0.5625, and 1920 / 0.5625 gives the 3413.33 units of width.
    /// </summary>
    [Theory]
    // width, height, expected scale (pixels per unit), canvas width and height in units
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)]  // 16:9 landscape: the height fits
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]           // a taller phone: the width fits
    public void The_canvas_fits_the_reference_area_and_spans_the_window(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void Stretched_and_centred_elements_refit_any_aspect(int w, int h)
    {
        using var f = new UiFixture(w, h);
        // With anchors on the two top corners, the size is added to the span between them: a width
        // of 0 means the full canvas width, while the height is just 200. The pivot at y = 1 then
        // hangs the bar down from the top edge.
        var bar = f.Element("Bar", f.Canvas, Vector2.Zero, new Vector2(0, 200), new Vector2(0, 1), new Vector2(1, 1));
        bar.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var square = f.Element("Square", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        var canvas = f.Canvas.GetComponent<Canvas>()!;

        var barRect = bar.GetComponent<UiRect>()!.Rect;
        Assert.Equal(0f, barRect.X, 2);
        Assert.Equal(canvas.Size.X, barRect.Width, 2);
        Assert.Equal(canvas.Size.Y, barRect.Max.Y, 2);
        Assert.Equal(200f, barRect.Height, 2);

        var sq = square.GetComponent<UiRect>()!.Rect;
        Assert.Equal(canvas.Size / 2, sq.Center);
        Assert.Equal(new Vector2(400, 400), sq.Size);
        // In pixels it stays square and centred on the window.
        var px = f.ToPixels(sq.Center);
        Assert.Equal(new Vector2(w / 2f, h / 2f), px);
    }

    [Fact]
    public void Anchors_pivot_and_scale_place_a_child_inside_its_parent()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", f.Canvas, new Vector2(100, 0), new Vector2(400, 200));
        // Panel centre (640, 960): rect 440..840 × 860..1060.
        var child = f.Element("Child", panel, new Vector2(10, 10), new Vector2(50, 20), anchorMin: new Vector2(0, 0));
        child.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        // The anchor is the panel's lower-left corner (440, 860); the offset (10, 10) lands on the
        // child's own lower-left corner because its pivot is zero.
        Assert.Equal(new Rect(450, 870, 50, 20), child.GetComponent<UiRect>()!.Rect);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaled about the panel's pivot (its centre).
        Assert.Equal(new Rect(240, 760, 800, 400), panel.GetComponent<UiRect>()!.Rect);
        // The child's offset from the panel's corner doubles along with its size: 240 + 2 × 10 =
        // 260 and 760 + 2 × 10 = 780.
        Assert.Equal(new Rect(260, 780, 100, 40), child.GetComponent<UiRect>()!.Rect);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_centre_there_even_under_a_scaled_parent()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var icon = f.Element("Icon", panel, new Vector2(30, -20), new Vector2(40, 40));
        var rect = icon.GetComponent<UiRect>()!;
        // The target is (-440, 840) from the panel's centre at (540, 960). In the panel's
        // half-scale units that is (-880, 1680), so the setter has to undo the parent's scale.
        rect.WorldPosition = new Vector2(100, 1800);
        Assert.Equal(100f, rect.WorldPosition.X, 3);
        Assert.Equal(1800f, rect.WorldPosition.Y, 3);
    }
}
