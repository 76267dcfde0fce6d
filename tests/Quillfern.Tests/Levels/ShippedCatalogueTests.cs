/*
 * Checks the shipped level list against the shipped templates, from the text up to a built scene.
 * The catalogue must validate, and the generated levels that follow it must reach the members of
 * their template group and nothing beyond. A game session must then lay the same platforms as the
 * resolver that the other level tests read through. The last test compares lengths and obstacle
 * counts between early, middle and late levels.
 */
using Quillfern.Content;
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class ShippedCatalogueTests
{
    private static readonly PlatformTemplateSet Templates = ShippedLevels.Templates;
    private static readonly string Text = ShippedLevels.Text;

    private static List<PlatformTemplateDefinition> Level(int k) => ShippedLevels.Platforms(k);

    [Fact]
    public void Every_shipped_level_uses_only_existing_templates()
    {
        Assert.Empty(CatalogueValidator.Validate(Text, Templates.Count));
        // One line fewer than the file has, since the last line begins the generated levels and
        // builds no catalogue level.
        Assert.True(LevelCatalogue.Parse(Text).LineCount - 1 >= 60);
        Assert.False(Text.EndsWith('\n'), "a final line break would add an empty level");
    }

    [Fact]
    public void Every_generated_position_of_every_group_resolves_to_a_member_of_that_group_and_no_further()
    {
        var firstGenerated = LevelCatalogue.Parse(Text).LineCount;
        for (var g = 0; g < TemplateGroups.Count; g++)
        {
            // Tries as many consecutive levels as there are groups, starting at the first
            // generated one; First throws if none of them falls to group g.
            var level = Enumerable.Range(firstGenerated, TemplateGroups.Count).First(l => TemplateGroups.GroupOfLevel(l) == g);
            var group = TemplateGroups.MembersOf(Templates.Names, g);
            Assert.True(GeneratedLevels.CanServe(group.Count), $"group {g} has {group.Count}");
            // Lists each position from FirstGeneratedPosition to group.Count - 1. The second
            // argument of Range is a count, not an end, hence the subtraction.
            var every = GeneratedLevels.FormatLayout(Enumerable.Range(TemplateGroups.FirstGeneratedPosition, group.Count - TemplateGroups.FirstGeneratedPosition));
            var track = LevelTrack.Plan(level, Text, every, Templates.Names, new Random(0));
            // A rejected layout is replaced rather than thrown, so without this check the loop
            // below could pass on other tokens.
            Assert.Null(track.DiscardedLayout);
            for (var i = 0; i < track.Tokens.Count; i++)
            {
                Assert.True(track.TryResolve(i, out var index, out var error), error);
                Assert.True(TemplateGroups.IsMember(Templates.Names[index], g), Templates.Names[index]);
            }
            // Positions count from 0, so group.Count is the first one outside: in a group of 5 the
            // last valid position is 4.
            var pastTheEnd = LevelTrack.Plan(level, Text, every + " " + group.Count, Templates.Names, new Random(0));
            Assert.Contains($"outside the template group of {group.Count}", pastTheEnd.DiscardedLayout);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    [InlineData(60)]
    public void The_game_builds_a_shipped_level_from_the_templates_the_resolver_names(int level)
    {
        using var s = new Game.GameSession(level, Text);
        s.LoadPlayScene();
        var spawner = PrefabSpawner.Instance!;
        Assert.Null(spawner.BuildError);
        // Compares names in order, so a swapped, missing or extra platform fails as well as a
        // wrong one.
        Assert.Equal(Level(level).Select(t => t.Name), spawner.Generated_Platform_1.Select(p => p.Name));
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

        // Sums each level first and then averages over the levels, so the bands may differ in
        // size, as 15 and 20 do below.
        static (double Length, double Secondary, double Movers) Measure(IEnumerable<int> levels)
        {
            var all = levels.Select(Level).ToList();
            return (all.Average(l => l.Sum(p => p.Length)),
                all.Average(l => l.Sum(p => p.Obstacles.Count(o => !o.IsPrimary))),
                all.Average(l => l.Sum(p => p.Obstacles.Count(o => o.Moves))));
        }

        // The bands are levels 1-15, 21-40 and 46-60, so the list needs at least 60 levels.
        var early = Measure(Enumerable.Range(1, 15));
        var middle = Measure(Enumerable.Range(21, 20));
        var late = Measure(Enumerable.Range(46, 15));
        Assert.True(early.Length < middle.Length && middle.Length < late.Length, $"{early} {middle} {late}");
        Assert.True(early.Secondary < middle.Secondary && middle.Secondary < late.Secondary, $"{early} {middle} {late}");
        Assert.True(early.Movers < middle.Movers && middle.Movers < late.Movers, $"{early} {middle} {late}");
    }
}
