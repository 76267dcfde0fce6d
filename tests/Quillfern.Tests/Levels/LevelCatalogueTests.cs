using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class LevelCatalogueTests
{
    [Theory]
    [InlineData("", 1)]
    [InlineData("0", 1)]
    [InlineData("0\n3 8 12 1\n5 5 20", 3)]
    [InlineData("0\n1 2\n", 2)]     // a final line break ends the last line...
    [InlineData("0\r\n1 2\r\n", 2)]
    [InlineData("0\n1 2\n\n", 3)]   // ...but only one: the line before it is an empty level
    [InlineData("\n", 1)]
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
}
