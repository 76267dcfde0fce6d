using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class ShippedCatalogueTests
{
    private static readonly PlatformTemplateSet Templates = PlatformTemplateSet.LoadShipped();
    private static readonly string Text = ContentResources.ShippedCatalogue();

    private static List<PlatformTemplateDefinition> Level(int k)
    {
        var track = LevelTrack.Plan(k, Text, "", Templates.Names, new Random(0));
        Assert.False(track.IsDynamicLevel);
        return Enumerable.Range(0, track.Tokens.Count).Select(i =>
        {
            Assert.True(track.TryResolve(i, out var index, out var error), error);
            return Templates.Templates[index];
        }).ToList();
    }

    [Fact]
    public void Every_shipped_level_uses_only_existing_templates()
    {
        Assert.Empty(CatalogueValidator.Validate(Text, Templates.Count));
        Assert.True(LevelCatalogue.Parse(Text).LineCount - 1 >= 60);
        Assert.False(Text.EndsWith('\n'), "a final line break would add an empty level");
    }

    [Fact]
    public void Early_levels_are_gentle_and_later_ones_ask_more()
    {
        // The first levels ask for a little steering round one still block a platform, nothing that moves.
        for (var k = 1; k <= 8; k++)
        {
            var pieces = Level(k).SelectMany(p => p.Obstacles).ToList();
            Assert.DoesNotContain(pieces, o => o.Moves);
            Assert.All(Level(k), p => Assert.True(p.Obstacles.Count(o => !o.IsPrimary) <= 1, $"level {k}: more than one deadly block on a platform"));
        }

        static (double Length, double Secondary, double Movers) Measure(IEnumerable<int> levels)
        {
            var all = levels.Select(Level).ToList();
            return (all.Average(l => l.Sum(p => p.Length)),
                all.Average(l => l.Sum(p => p.Obstacles.Count(o => !o.IsPrimary))),
                all.Average(l => l.Sum(p => p.Obstacles.Count(o => o.Moves))));
        }

        var early = Measure(Enumerable.Range(1, 15));
        var middle = Measure(Enumerable.Range(21, 20));
        var late = Measure(Enumerable.Range(46, 15));
        Assert.True(early.Length < middle.Length && middle.Length < late.Length, $"{early} {middle} {late}");
        Assert.True(early.Secondary < middle.Secondary && middle.Secondary < late.Secondary, $"{early} {middle} {late}");
        Assert.True(early.Movers < middle.Movers && middle.Movers < late.Movers, $"{early} {middle} {late}");
    }
}
