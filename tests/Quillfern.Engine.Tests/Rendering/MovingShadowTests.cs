using Raylib_cs;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>
/// A shadow kept from earlier frames must follow its caster the moment it moves: the shadow leaves the old
/// place at once, leaves nothing behind along the way, and is the same as a freshly made one once the
/// caster stands still again.
/// </summary>
public sealed class MovingShadowTests : IClassFixture<DrawingFixture>
{
    private readonly DrawingFixture _fixture;

    public MovingShadowTests(DrawingFixture fixture) => _fixture = fixture;

    [Fact]
    public void A_kept_shadow_follows_its_caster_when_it_jumps_slides_and_settles()
    {
        var facts = _fixture.Result("shadowmove").Facts;
        // Standing still, the map came whole from the still layer; moving, the block was drawn each frame.
        Assert.Equal(0, facts.GetProperty("still-drawn").GetInt32());
        Assert.True(facts.GetProperty("moved-drawn").GetInt32() > 0);
        Assert.Equal(0, facts.GetProperty("settled-drawn").GetInt32());

        var points = new[] { Point(facts, "first"), Point(facts, "middle"), Point(facts, "second") };
        var still = Brightness("still", points);
        var moved = Brightness("moved", points);
        var settled = Brightness("settled", points);
        Assert.True(still[0] < moved[0] - 60, $"old place: {still[0]} in shadow, {moved[0]} after the move");
        Assert.True(moved[2] < still[2] - 60, $"new place: {moved[2]} after the move, {still[2]} before");
        // Halfway along the slide, lit in every picture: no shadow left behind by an earlier frame.
        Assert.InRange(moved[1] - still[1], -6, 6);
        for (var i = 0; i < points.Length; i++) Assert.InRange(settled[i] - moved[i], -6, 6);
    }

    private static (int X, int Y) Point(System.Text.Json.JsonElement facts, string name) =>
        ((int)facts.GetProperty(name + "ShadowX").GetSingle(), (int)facts.GetProperty(name + "ShadowY").GetSingle());

    /// <summary>Mean red + green + blue over 5 × 5 pixels around each point.</summary>
    private int[] Brightness(string shot, (int X, int Y)[] points)
    {
        var image = Raylib.LoadImage(Path.Combine(_fixture.OutputDir, $"shadowmove-{shot}.png"));
        try
        {
            int Around((int X, int Y) p)
            {
                var sum = 0;
                for (var dy = -2; dy <= 2; dy++)
                    for (var dx = -2; dx <= 2; dx++)
                    {
                        var c = Raylib.GetImageColor(image, p.X + dx, p.Y + dy);
                        sum += c.R + c.G + c.B;
                    }
                return sum / 25;
            }
            return points.Select(Around).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }
}
