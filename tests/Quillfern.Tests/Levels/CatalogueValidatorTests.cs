/*
 * Pins down which catalogue texts the validator accepts and how it describes the others. The
 * second argument is the number of platform templates, so 10 allows the numbers 0 to 9. Faults
 * carry zero-based indexes for code, while their text counts lines and tokens from 1.
 */
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class CatalogueValidatorTests
{
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("0\n0 1 2\n9 9")]
    [InlineData("0\r\n0 1 2\r\n9 9")]
    [InlineData("0\n0 1 2   \n3")]
    [InlineData("0\n1 2\n")]          // an editor's final line break
    [InlineData("0\r\n1 2\r\n")]
    [InlineData("0\n+5 -0 007\n9\t")] // the builder reads these as 5, 0, 7 and 9
    public void Valid_catalogues_have_no_faults(string text)
    {
        Assert.Empty(CatalogueValidator.Validate(text, 10));
        Assert.True(CatalogueValidator.IsValid(text, 10));
    }

    [Theory]
    [InlineData("0\n1 2 10", 1, 2, "no platform template 10")]
    [InlineData("0\n1\n\n2", 2, -1, "empty level")]
    [InlineData("0\n1\n\n", 2, -1, "empty level")]
    [InlineData("0\n 1", 1, 0, "empty token")]
    [InlineData("0\n1  2", 1, 1, "empty token")]
    [InlineData("0\n1 2 \r\n3", 1, 2, "space before the line break")]
    [InlineData("0\n1\n2\t3", 2, 0, "not a template number")]
    [InlineData("0\n1\n2\u0000", 2, -1, "U+0000")]
    [InlineData("<html>\n1", 0, -1, "'<'")]
    [InlineData("0\n1 -2", 1, 1, "no platform template -2")]
    [InlineData("0\n1 +-2", 1, 1, "not a template number")]
    [InlineData("0\n99999999999", 1, 0, "not a template number")]
    public void Each_fault_names_its_line_and_token(string text, int line, int token, string message)
    {
        var fault = Assert.Single(CatalogueValidator.Validate(text, 10));
        Assert.Equal((line, token), (fault.LineIndex, fault.TokenIndex));
        Assert.Contains(message, fault.ToString());
    }

    [Fact]
    public void Every_fault_is_listed_and_lines_count_from_1_for_designers()
    {
        var faults = CatalogueValidator.Validate("0\n1 12\n3\n4 x 5 11", 10);
        Assert.Equal(2, faults.Count);
        Assert.Equal("line 2 (level 1), token 2 \"12\": no platform template 12; there are 10 (0 to 9).", faults[0].ToString());
        Assert.StartsWith("line 4 (level 3): character 'x'", faults[1].ToString());
    }
}
