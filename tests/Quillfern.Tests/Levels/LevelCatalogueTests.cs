using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class LevelCatalogueTests
{
    [Theory]
    [InlineData("", 1)]
    [InlineData("0", 1)]
    [InlineData("0\n3 8 12 1\n5 5 20", 3)]
    [InlineData("0\n1 2\n", 3)] // the final line feed adds an empty last level
    [InlineData("0\r\n1 2\r\n3", 3)]
    public void Lines_are_split_at_line_feeds_only(string text, int lines)
    {
        Assert.Equal(lines, LevelCatalogue.Parse(text).LineCount);
    }

    [Fact]
    public void Catalogue_of_L_lines_builds_levels_1_to_L_minus_1_and_generates_from_L()
    {
        var c = LevelCatalogue.Parse("0\n3 8 12 1\n5 5 20");
        Assert.False(c.IsCatalogueLevel(3));
        Assert.True(c.IsCatalogueLevel(2));
        Assert.Equal(new[] { "3", "8", "12", "1" }, c.TokensOf(1));
        Assert.Equal(new[] { "5", "5", "20" }, c.TokensOf(2));
        Assert.Empty(c.TokensOf(3));
    }

    [Theory]
    [InlineData("1 2   ", new[] { "1", "2" })]          // trailing spaces go
    [InlineData(" 1 2", new[] { "", "1", "2" })]        // a leading space stays as an empty token
    [InlineData("1  2", new[] { "1", "", "2" })]        // two spaces make an empty token
    [InlineData("1 2\r", new[] { "1", "2\r" })]         // CR stays in the last token...
    [InlineData("1 2 \r", new[] { "1", "2", "\r" })]    // ...and a space before it is not trailing
    [InlineData("", new[] { "" })]
    public void Tokens_split_at_single_spaces_after_trailing_spaces_go(string line, string[] tokens)
    {
        Assert.Equal(tokens, LevelCatalogue.SplitTokens(line));
    }

    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("2\r", true, 2)]
    [InlineData(" 12", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(" \r", false, 0)]
    [InlineData("1\r2", false, 0)]
    [InlineData("x", false, 0)]
    public void Tokens_are_32_bit_integers_with_white_space_around_them_ignored(string token, bool ok, int value)
    {
        Assert.Equal(ok, LevelCatalogue.TryParseToken(token, out var v));
        if (ok) Assert.Equal(value, v);
    }
}
