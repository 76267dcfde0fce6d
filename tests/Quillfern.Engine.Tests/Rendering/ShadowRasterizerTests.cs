using System.Numerics;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>The processor's depth drawing for the shadow map, checked texel by texel on a 64² map.</summary>
public class ShadowRasterizerTests
{
    private const int Size = 64;

    // The unit box, 10 texels a unit, centred on texel 32, looking along +z from the light; depth is
    // z / 4 + 0.5 (+ shift), so the face towards the light is at 0.375 and the one away from it at 0.625.
    private static Matrix4x4 BoxAt(float x = 0f, float y = 0f, float depthShift = 0f) =>
        Matrix4x4.CreateTranslation(x, y, 0f) * Matrix4x4.CreateScale(10f, 10f, 0.25f) * Matrix4x4.CreateTranslation(32f, 32f, 0.5f + depthShift);

    private static float At(float[] depth, int x, int y) => depth[y * Size + x];

    [Theory]
    // texel, depth expected there
    [InlineData(32, 32, 0.625f)] // the face turned away from the light, not the one towards it
    [InlineData(28, 36, 0.625f)] // a corner inside
    [InlineData(26, 32, 1f)]     // just outside
    [InlineData(10, 50, 1f)]
    public void Only_the_faces_turned_away_from_the_light_go_in(int x, int y, float expected)
    {
        var raster = new ShadowRasterizer(Size);
        raster.Draw(raster.Still, Mesh.Box, BoxAt());
        Assert.Equal(expected, At(raster.Still, x, y), 4);
    }

    [Fact]
    public void The_nearest_caster_wins_whatever_the_order()
    {
        foreach (var nearFirst in new[] { true, false })
        {
            var raster = new ShadowRasterizer(Size);
            var near = BoxAt();
            var far = BoxAt(0.3f, 0f, depthShift: 0.2f);
            raster.Draw(raster.Still, Mesh.Box, nearFirst ? near : far);
            raster.Draw(raster.Still, Mesh.Box, nearFirst ? far : near);
            Assert.Equal(0.625f, At(raster.Still, 32, 32), 4);
            // Where only the far one reaches.
            Assert.Equal(0.825f, At(raster.Still, 37, 32), 4);
        }
    }

    [Fact]
    public void Beyond_the_far_side_nothing_is_drawn_and_the_edges_of_the_map_hold()
    {
        var raster = new ShadowRasterizer(Size);
        raster.Draw(raster.Still, Mesh.Box, BoxAt(depthShift: 0.5f));
        Assert.Equal(1f, At(raster.Still, 32, 32));
        // Half off the map's corner: drawn where it is on the map, and nothing breaks.
        raster.Draw(raster.Still, Mesh.Box, BoxAt(-3.2f, -3.2f));
        Assert.Equal(0.625f, At(raster.Still, 1, 1), 4);
        Assert.Equal(1f, At(raster.Still, 20, 20));
    }

    [Fact]
    public void The_live_layer_is_the_still_one_with_the_moving_casters_over_it()
    {
        var raster = new ShadowRasterizer(Size);
        raster.Draw(raster.Still, Mesh.Box, BoxAt());
        raster.CopyStillToLive();
        var rows = raster.Draw(raster.Live, Mesh.Box, BoxAt(2f, 2f)); // last frame's mover, rows 47 to 57
        Assert.InRange(rows.FirstRow, 44, 47);
        Assert.InRange(rows.EndRow, 57, 60);
        // Only the rows last frame's mover touched are made still again.
        raster.CopyStillToLive(rows.FirstRow, rows.EndRow);
        raster.Draw(raster.Live, Mesh.Box, BoxAt(-2f, 0f));

        Assert.Equal(0.625f, At(raster.Live, 32, 32), 4);
        Assert.Equal(0.625f, At(raster.Live, 12, 32), 4);
        Assert.Equal(1f, At(raster.Live, 52, 52)); // last frame's mover is gone
        Assert.Equal(1f, At(raster.Still, 12, 32)); // and the still layer never sees the moving one
    }

    [Fact]
    public void Every_texel_whose_centre_lies_inside_a_triangle_is_covered_and_no_other()
    {
        // Random triangles, some thin, some large, some half off the map, against a plain test of every texel.
        var random = new Random(7);
        float Coordinate() => (float)(random.NextDouble() * 104 - 20);
        for (var n = 0; n < 300; n++)
        {
            var a = new Vector3(Coordinate(), Coordinate(), (float)random.NextDouble());
            var b = new Vector3(Coordinate(), Coordinate(), (float)random.NextDouble());
            var c = n % 3 == 0 ? Vector3.Lerp(a, b, 0.5f) + new Vector3(0.3f, -0.2f, 0f) : new Vector3(Coordinate(), Coordinate(), (float)random.NextDouble());
            // Counter-clockwise, the way a face turned from the light lands on the map.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) (b, c) = (c, b);
            var raster = new ShadowRasterizer(Size);
            raster.Draw(raster.Still, Mesh.FromData([a, b, c], null, null, [0, 1, 2]), Matrix4x4.Identity);

            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var wa = Edge(b, c, p) / area;
                    var wb = Edge(c, a, p) / area;
                    var wc = Edge(a, b, p) / area;
                    // Centres on an edge may go either way.
                    if (MathF.Abs(wa) < 1e-4f || MathF.Abs(wb) < 1e-4f || MathF.Abs(wc) < 1e-4f) continue;
                    var inside = wa > 0 && wb > 0 && wc > 0;
                    var expected = inside ? wa * a.Z + wb * b.Z + wc * c.Z : 1f;
                    Assert.True(MathF.Abs(At(raster.Still, x, y) - expected) < 1e-3f,
                        $"triangle {n} ({a}, {b}, {c}): texel {x},{y} holds {At(raster.Still, x, y)}, expected {expected}");
                }
        }
    }

    private static float Edge(Vector3 from, Vector3 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);
}
