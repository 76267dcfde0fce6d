using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>
/// The light's box stays put while what must be shaded slides inside it (so the still layer of the map
/// lasts), and moves on whole texels when it must (so shadow edges do not crawl).
/// </summary>
public class ShadowBoxTests
{
    private static readonly Matrix4x4 Light = Matrix4x4.Identity;

    // Receivers in light space: 12 wide, 40 long, 6 deep, starting at y = along.
    private static Bounds Track(float along, float across = 0f) =>
        Bounds.FromMinMax(new Vector3(-6f + across, along, 10f), new Vector3(6f + across, along + 40f, 16f));

    private static bool Inside(ShadowBox box, in Bounds b)
    {
        foreach (var corner in new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, b.Min.Z), new Vector3(b.Max.X, b.Min.Y, b.Max.Z) })
        {
            var p = Vector3.Transform(corner, box.WorldToMap);
            if (p.X < 0 || p.Y < 0 || p.X > box.Size || p.Y > box.Size || p.Z < 0 || p.Z > 1) return false;
        }
        return true;
    }

    [Fact]
    public void The_box_stays_while_the_receivers_slide_inside_it_and_follows_when_they_leave()
    {
        var box = new ShadowBox(512);
        Assert.True(box.Fit(Light, Track(0f), 8f));

        // A camera gliding along: small steps keep the box.
        var kept = 0;
        var along = 0f;
        while (!box.Fit(Light, Track(along += 0.05f), 8f)) kept++;
        Assert.True(kept >= 20, $"the box moved after only {kept} small steps");
        Assert.True(Inside(box, Track(along)));

        // Having moved on, the receivers have the whole slide ahead of them: longer than the first time.
        var keptAgain = 0;
        while (!box.Fit(Light, Track(along += 0.05f), 8f)) keptAgain++;
        Assert.True(keptAgain > kept, $"{keptAgain} steps after the move against {kept} before");
        Assert.True(Inside(box, Track(along)));
    }

    [Fact]
    public void A_move_of_the_box_keeps_world_points_on_the_same_place_in_their_texel()
    {
        var box = new ShadowBox(512);
        box.Fit(Light, Track(0f), 8f);
        var point = new Vector3(1.234f, 5.678f, 12f);
        var before = Vector3.Transform(point, box.WorldToMap);
        var along = 0f;
        while (!box.Fit(Light, Track(along += 0.05f), 8f)) { }
        var after = Vector3.Transform(point, box.WorldToMap);
        Assert.NotEqual(before.Y, after.Y, 2);
        Assert.Equal(Frac(before.X), Frac(after.X), 2);
        Assert.Equal(Frac(before.Y), Frac(after.Y), 2);
    }

    [Theory]
    [InlineData("the light turns")]
    [InlineData("a caster rises nearer the light")]
    [InlineData("the track gets wider")]
    public void The_box_is_refitted_when_the_light_turns_or_something_leaves_its_depth_or_size(string change)
    {
        var box = new ShadowBox(512);
        box.Fit(Light, Track(0f), 8f);
        Assert.False(box.Fit(Light, Track(0f), 8f));
        var (light, receivers, nearest) = change switch
        {
            "the light turns" => (Matrix4x4.CreateRotationX(0.1f), Track(0f), 8f),
            "a caster rises nearer the light" => (Light, Track(0f), 4f),
            _ => (Light, Bounds.FromMinMax(new Vector3(-9f, 0f, 10f), new Vector3(9f, 40f, 16f)), 8f),
        };
        Assert.True(box.Fit(light, receivers, nearest));
        // (Receivers are given in the light's space; with the light unturned that is world space too.)
        if (light == Light) Assert.True(Inside(box, receivers));
        // And then it holds again.
        Assert.False(box.Fit(light, receivers, nearest));
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
