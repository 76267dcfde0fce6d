/*
 * Checks how a level number becomes a list of platforms. Plan takes the tokens from the catalogue
 * line if the level has one, else from a stored layout that still fits, else from a random draw
 * that it offers back in LayoutToStore. Catalogue tokens index the whole template list, while
 * generated and stored tokens are positions within the level's group; TryResolve turns both into
 * indexes of the whole list. Names holds 49 entries: group g starts at index 12 * g, and
 * "Twin_1_3" at 48 belongs to groups 1 and 3.
 */
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class LevelTrackTests
{
    // Twelve templates in each group, named as the content names them; one name sits in two groups.
    private static readonly string[] Names = Enumerable.Range(0, 4)
        .SelectMany(g => Enumerable.Range(0, 12).Select(i => $"T{(char)('A' + i)}_{g}"))
        .Append("Twin_1_3")
        .ToArray();

    /// <summary>
    /// The group is level - 1 modulo 4, wrapped to stay non-negative: level 10 gives 9 mod 4 = 1,
    /// and level 0 gives -1, which wraps to 3. C#'s % alone would leave that at -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 0)]
    [InlineData(10, 1)]
    [InlineData(0, 3)]
    [InlineData(-1, 2)]
    public void Levels_cycle_through_the_four_groups(int level, int group)
    {
        Assert.Equal(group, TemplateGroups.GroupOfLevel(level));
    }

    [Fact]
    public void Group_membership_is_a_plain_substring_in_list_order()
    {
        // The text sought is "_1", so "B_10" and "D_2_1" match but "E_x1" does not; "B_10" is not
        // in group 0 because it has no "_0".
        var names = new[] { "A_1", "B_10", "C_0", "D_2_1", "E_x1" };
        Assert.Equal(new[] { 0, 1, 3 }, TemplateGroups.MembersOf(names, 1));
        Assert.Equal(new[] { 2 }, TemplateGroups.MembersOf(names, 0));
        Assert.Empty(TemplateGroups.MembersOf(names, 3));
        Assert.Equal(13, TemplateGroups.MembersOf(Names, 3).Count);
    }

    /// <summary>
    /// The count goes up in steps of uneven length; pairs such as 10 and 11, or 500 and 501, hold
    /// both sides of a step in place.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(30, 3)]
    [InlineData(31, 4)]
    [InlineData(50, 4)]
    [InlineData(51, 5)]
    [InlineData(81, 6)]
    [InlineData(101, 7)]
    [InlineData(201, 8)]
    [InlineData(301, 9)]
    [InlineData(351, 10)]
    [InlineData(500, 11)]
    [InlineData(501, 12)]
    public void Generated_levels_grow_with_the_level_number(int level, int platforms)
    {
        Assert.Equal(platforms, GeneratedLevels.PlatformCount(level));
    }

    [Fact]
    public void Catalogue_levels_index_the_whole_platform_list()
    {
        // The catalogue has three lines, so level 2 is its last one and the stored "9 9" is
        // ignored. The carriage return after 5 does not stop it from being read.
        var track = LevelTrack.Plan(2, "0\n1\n48 0 5\r", "9 9", Names, new Random(1));
        Assert.False(track.IsDynamicLevel);
        Assert.Null(track.LayoutToStore);
        Assert.Equal(new[] { 48, 0, 5 }, Resolve(track));
    }

    [Fact]
    public void Generated_levels_draw_only_group_positions_10_and_up_and_store_them()
    {
        var seen = new HashSet<int>();
        // Group 3 has 13 members, so the positions open to a draw are 10, 11 and 12. Fixed seeds
        // make the 200 plans repeatable, and together they must hit all three.
        for (var seed = 0; seed < 200; seed++)
        {
            var track = LevelTrack.Plan(604, "0\n1", "", Names, new Random(seed)); // level 604: group 3, 12 platforms
            Assert.True(track.IsDynamicLevel);
            Assert.Equal(12, track.Tokens.Count);
            Assert.Equal(string.Join(' ', track.Tokens), track.LayoutToStore);
            foreach (var token in track.Tokens) seen.Add(int.Parse(token));
            foreach (var index in Resolve(track)) Assert.Contains("_3", Names[index]);
        }
        Assert.Equal(new[] { 10, 11, 12 }, seen.Order());
    }

    [Fact]
    public void A_stored_layout_is_rebuilt_as_it_stands_and_nothing_is_drawn()
    {
        // Level 8 is in group 3, which starts at index 36: positions 0, 12 and 3 resolve to 36, 48
        // and 39. A fresh level 8 would get 2 platforms, but the stored 3 are kept.
        var track = LevelTrack.Plan(8, "0", "0 12 3  ", Names, new Random(1));
        Assert.True(track.IsDynamicLevel);
        Assert.Null(track.LayoutToStore);
        Assert.Null(track.DiscardedLayout);
        Assert.Equal(new[] { "0", "12", "3" }, track.Tokens);
        Assert.Equal(new[] { Array.IndexOf(Names, "TA_3"), Array.IndexOf(Names, "Twin_1_3"), Array.IndexOf(Names, "TD_3") }, Resolve(track));
    }

    [Fact]
    public void An_empty_catalogue_makes_every_level_generated()
    {
        Assert.True(LevelTrack.Plan(1, "", "", Names, new Random(1)).IsDynamicLevel);
        Assert.True(LevelTrack.Plan(1, null, null, Names, new Random(1)).IsDynamicLevel);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("12", "outside the template group of 10")] // a stale layout cannot be redrawn either: both are reported
    public void A_group_of_ten_cannot_serve_a_generated_level(string stored, string? discarded)
    {
        var small = Enumerable.Range(0, 10).Select(i => $"S{i}_0").ToArray();
        // The ten members hold positions 0 to 9 and draws begin at 10, so nothing can be drawn:
        // the plan comes back without tokens and gives the reason in Problem.
        var track = LevelTrack.Plan(1, "", stored, small, new Random(1));
        Assert.Empty(track.Tokens);
        Assert.Null(track.LayoutToStore);
        Assert.Contains("\"_0\" has 10 templates", track.Problem);
        if (discarded == null) Assert.Null(track.DiscardedLayout);
        else Assert.Contains(discarded, track.DiscardedLayout);
    }

    [Theory]
    [InlineData("0\n1 x", 1, "not a number")]
    [InlineData("0\n1  2", 1, "not a number")]
    [InlineData("0\n1 49", 1, "outside the 49 platform templates")]
    [InlineData("0\n-1", 0, "outside the 49")]
    [InlineData("0\n1 2 \r", 2, "not a number")]
    public void Bad_catalogue_tokens_fail_at_that_token_with_a_reason(string catalogue, int badToken, string reason)
    {
        var track = LevelTrack.Plan(1, catalogue, "", Names, new Random(1));
        // Planning succeeds even with a bad token; the fault surfaces when that token is resolved,
        // and those before it still work.
        for (var i = 0; i < badToken; i++) Assert.True(track.TryResolve(i, out _, out _));
        Assert.False(track.TryResolve(badToken, out var index, out var error));
        Assert.Equal(-1, index);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("10 13")]       // the group has 12 members: position 13 is gone
    [InlineData("10 -1")]
    [InlineData("10 x")]
    [InlineData("10  11")]
    [InlineData("10 11\0")]
    [InlineData("   ")]
    public void A_stored_layout_that_no_longer_fits_its_group_is_replaced_by_a_fresh_one(string stored)
    {
        // Level 5 is in group 0, whose positions run from 0 to 11. Three spaces also count as a
        // stored layout, unlike an empty string, and are discarded as one that does not fit.
        var track = LevelTrack.Plan(5, "0", stored, Names, new Random(1));
        Assert.True(track.IsDynamicLevel);
        Assert.Contains("no longer fits its template group", track.DiscardedLayout);
        Assert.NotNull(track.LayoutToStore);
        Assert.Equal(GeneratedLevels.PlatformCount(5), track.Tokens.Count);
        Assert.Equal(track.LayoutToStore, string.Join(' ', track.Tokens));
        Assert.Null(track.FirstFault());
        Assert.All(Resolve(track), i => Assert.Contains("_0", Names[i]));
    }

    /// <summary>
    /// Resolves the whole track to template indexes and fails the test with the track's own error
    /// text at the first token that cannot be resolved.
    /// </summary>
    private static int[] Resolve(LevelTrack track) =>
        Enumerable.Range(0, track.Tokens.Count).Select(i =>
        {
            Assert.True(track.TryResolve(i, out var index, out var error), error);
            return index;
        }).ToArray();
}
