using Raylib_cs;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>
/// A shadow kept from earlier frames must follow its caster the moment it moves: the shadow leaves the old
/// place at once and is the same as a freshly made one once the caster stands still again.
/// </summary>
public sealed class MovingShadowTests : IClassFixture<DrawingFixture>
{
    private readonly DrawingFixture _fixture;

    public MovingShadowTests(DrawingFixture fixture) => _fixture = fixture;

    [Fact]
    public void A_kept_shadow_follows_its_caster_when_it_jumps_and_when_it_settles()
    {
        var facts = _fixture.Result("shadowmove").Facts;
        // Standing still, the map came whole from the still layer; the jump drew it again.
        Assert.Equal(0, facts.GetProperty("still-drawn").GetInt32());
        Assert.True(facts.GetProperty("moved-drawn").GetInt32() > 0);
        Assert.Equal(0, facts.GetProperty("settled-drawn").GetInt32());

        var first = Point(facts, "first");
        var second = Point(facts, "second");
        var still = Brightness("still", first, second);
        var moved = Brightness("moved", first, second);
        var settled = Brightness("settled", first, second);
        Assert.True(still.First < moved.First - 60, $"old place: {still.First} in shadow, {moved.First} after the jump");
        Assert.True(moved.Second < still.Second - 60, $"new place: {moved.Second} after the jump, {still.Second} before");
        Assert.InRange(settled.First - moved.First, -6, 6);
        Assert.InRange(settled.Second - moved.Second, -6, 6);
    }

    private static (int X, int Y) Point(System.Text.Json.JsonElement facts, string name) =>
        ((int)facts.GetProperty(name + "ShadowX").GetSingle(), (int)facts.GetProperty(name + "ShadowY").GetSingle());

    /// <summary>Mean red + green + blue over 5 × 5 pixels around each point.</summary>
    private (int First, int Second) Brightness(string shot, (int X, int Y) first, (int X, int Y) second)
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
            return (Around(first), Around(second));
        }
        finally { Raylib.UnloadImage(image); }
    }
}
