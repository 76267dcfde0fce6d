/*
 * Measures the shipped levels as sequences of platforms and holds them to three design rules:
 * neighbouring levels differ, new things keep coming up to level 20, and deadly blocks grow
 * denser. The level rules read platforms through ShippedLevels and classify them with LevelDesign.
 * The remaining tests pin down that classification on small templates built from text, so a
 * failing level rule can be told apart from a wrong measure.
 */
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

/// <summary>The shipped level list varies from level to level, brings in something new often early on, and thickens.</summary>
public class LevelDesignTests
{
    private static readonly int LevelCount = ShippedLevels.Count;

    private static List<PlatformTemplateDefinition> Level(int k) => ShippedLevels.Platforms(k);

    private static string Kinds(int k) => string.Join(" ", Level(k).Select(p => LevelDesign.KindOf(p.Name)));

    [Fact]
    public void No_two_consecutive_levels_lay_the_same_kinds_of_platform_in_the_same_order()
    {
        // Starts at 2 because each level is compared with the one before; a range of LevelCount -
        // 1 numbers from 2 ends at LevelCount.
        var same = Enumerable.Range(2, LevelCount - 1).Where(k => Kinds(k) == Kinds(k - 1))
            .Select(k => $"levels {k - 1} and {k}: {Kinds(k)}").ToList();
        Assert.True(same.Count == 0, string.Join("\n", same));
    }

    [Fact]
    public void Up_to_level_20_a_new_kind_of_platform_or_piece_comes_at_least_every_three_levels()
    {
        var seen = new HashSet<string>();
        var news = new List<int>();
        for (var k = 1; k <= 20; k++)
        {
            // The prefix keeps a platform kind from being taken for a piece of the same name.
            var here = Level(k).SelectMany(p => LevelDesign.PiecesOf(p).Append("platform " + LevelDesign.KindOf(p.Name))).ToList();
            // Add returns true only for a new name. Count runs through the whole list, so every
            // name is recorded; Any would stop at the first new one and leave the rest to count as
            // news in a later level.
            if (here.Count(seen.Add) > 0) news.Add(k);
        }
        // Looks at each window of three levels from 1-3 to 18-20. With news at 4 and 8 but not
        // between, window 5-7 is dry.
        var dry = Enumerable.Range(1, 18).Where(k => !news.Any(n => n >= k && n <= k + 2)).ToList();
        Assert.True(dry.Count == 0, $"nothing new in levels {string.Join(", ", dry.Select(k => $"{k}-{k + 2}"))}; new things came at {string.Join(" ", news)}");
    }

    [Fact]
    public void Deadly_blocks_thicken_from_each_ten_levels_to_the_next()
    {
        Assert.True(LevelCount >= 60, $"only {LevelCount} levels");
        // Integer division drops an unfinished last ten: 65 levels give six averages, and levels
        // 61-65 are not compared. For d = 1 the range is 11 to 20.
        var decades = Enumerable.Range(0, LevelCount / 10)
            .Select(d => Enumerable.Range(d * 10 + 1, 10).Average(k => LevelDesign.DeadlyDensity(Level(k)))).ToList();
        var shown = string.Join(" < ", decades.Select(d => d.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        for (var d = 1; d < decades.Count; d++) Assert.True(decades[d] > decades[d - 1], $"deadly blocks per ten units, by ten levels: {shown}");
    }

    /// <summary>
    /// Wraps the statements in a template 20 units long, the length the density test below relies
    /// on.
    /// </summary>
    private static PlatformTemplateDefinition Platform(params string[] statements) =>
        PlatformTemplateSet.Load("platform Test_0\n  end 20\n" + string.Join("\n", statements.Select(s => "  " + s)), "test").Templates[0];

    [Theory]
    [InlineData("obstacle primary at=0,0.45,5 size=0.9,0.9,0.9", "loose block")]
    [InlineData("stack primary at=0,0,5 count=1,2 size=0.9", "loose block stack")]
    [InlineData("obstacle secondary at=0,0.6,5 size=2,1.2,0.8", "deadly block")]
    [InlineData("obstacle secondary at=0,0.5,5 size=2,1,0.8 slideX=-3,3,90", "slider")]
    [InlineData("obstacle secondary at=0,0.5,5 size=4,0.4,0.4 spinY=90", "spinner")]
    [InlineData("pulldown at=4.45,0.25,5 size=1.1,0.5,0.8 force=2.5 fallthrough", "rim gap")]
    [InlineData("pulldown at=0,0.25,5 size=2.6,0.5,1 force=2.5 fallthrough", "pit")]
    [InlineData("pulldown at=0,0.25,5 size=10,0.5,2 force=2.5 fallthrough", "pit")]
    [InlineData("pulldown at=0,0.25,5 size=10,0.5,2 force=2.5", "pull-down")]
    public void Pieces_are_named_by_what_they_are(string statement, string pieces) =>
        Assert.Equal(pieces, string.Join(" ", LevelDesign.PiecesOf(Platform(statement))));

    [Theory]
    [InlineData("Meadow_0", "Meadow")]
    [InlineData("Ledge_2", "Ledge")]
    [InlineData("Plain", "Plain")]
    public void A_kind_is_the_name_without_its_group_mark(string name, string kind) => Assert.Equal(kind, LevelDesign.KindOf(name));

    [Fact]
    public void Density_counts_still_and_moving_deadly_blocks_per_ten_units()
    {
        // Two secondary obstacles, one of them sliding, on 20 units make 2 / 20 * 10 = 1; the
        // primary one must not count.
        var p = Platform("obstacle secondary at=0,0.6,5 size=2,1.2,0.8", "obstacle secondary at=0,0.5,10 size=2,1,0.8 slideX=-3,3,90", "obstacle primary at=3,0.45,15 size=0.9,0.9,0.9");
        Assert.Equal(1f, LevelDesign.DeadlyDensity([p]), 3);
        // No platforms means no length to divide by, and the result must still be 0.
        Assert.Equal(0f, LevelDesign.DeadlyDensity([]));
    }
}
