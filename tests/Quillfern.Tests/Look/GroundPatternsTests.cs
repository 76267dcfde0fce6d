using Quillfern.Look;

namespace Quillfern.Tests.Look;

public sealed class GroundPatternsTests
{
    public static TheoryData<int> Patterns()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < GroundPatterns.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void TheShopListsAtLeastEightTexturesWithRisingPrices()
    {
        Assert.True(GroundPatterns.Count >= 8);
        Assert.Equal(GroundPatterns.Count, GroundPatterns.Prices.Length);
        Assert.Equal(GroundPatterns.Names.Length, GroundPatterns.Names.Distinct().Count());
        Assert.Equal(GroundPatterns.Prices.Order(), GroundPatterns.Prices);
        // Every texture is a whole number of wins away, the first within a couple of wins.
        Assert.All(GroundPatterns.Prices, p => Assert.Equal(0, p % 50));
        Assert.InRange(GroundPatterns.Prices[0], 50, 150);
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void EachPatternIsAGreyThatTilesWithoutASeam(int pattern)
    {
        var t = GroundPatterns.Generate(pattern);
        var n = GroundPatterns.Size;
        float Grey(int x, int y)
        {
            var c = t.GetPixel(x, y);
            Assert.Equal(c.R8, c.G8);
            Assert.Equal(c.G8, c.B8);
            Assert.Equal(255, c.A8);
            return c.R;
        }
        float min = 1f, max = 0f;
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            var g = Grey(i, j);
            min = MathF.Min(min, g);
            max = MathF.Max(max, g);
        }
        // Summed steps between neighbouring columns (and rows): the step over the tile's edge, and the largest inside it.
        float Columns(int a, int b) { var sum = 0f; for (var k = 0; k < n; k++) sum += MathF.Abs(Grey(a, k) - Grey(b, k)); return sum; }
        float Rows(int a, int b) { var sum = 0f; for (var k = 0; k < n; k++) sum += MathF.Abs(Grey(k, a) - Grey(k, b)); return sum; }
        var acrossX = Columns(0, n - 1);
        var acrossY = Rows(0, n - 1);
        var insideX = Enumerable.Range(1, n - 1).Max(i => Columns(i, i - 1));
        var insideY = Enumerable.Range(1, n - 1).Max(i => Rows(i, i - 1));
        // Light enough that a theme's colour still reads through it, and not flat.
        Assert.InRange(min, 0.6f, 1f);
        Assert.True(max - min > 0.15f, $"pattern {pattern} is nearly flat ({min}..{max})");
        // No seam: the step over the tile's edge is no bigger than the biggest step inside it, give or take.
        Assert.True(acrossX <= insideX * 1.05f + 0.5f, $"pattern {pattern}: seam across x {acrossX} against {insideX} inside");
        Assert.True(acrossY <= insideY * 1.05f + 0.5f, $"pattern {pattern}: seam across y {acrossY} against {insideY} inside");
    }
}
