using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

/// <summary>The one token rule the builder, the check and the level tools share.</summary>
public class LevelTokenTests
{
    [Theory]
    [InlineData("7", 7)]
    [InlineData("2\r", 2)]              // the carriage return of a CRLF line
    [InlineData(" 12", 12)]
    [InlineData("\t\v\f5\r\n ", 5)]     // every white space character, on both sides
    [InlineData("+5", 5)]
    [InlineData("-0", 0)]
    [InlineData("007", 7)]
    [InlineData("-3", -3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Signed_32_bit_integers_with_white_space_around_them_are_read(string token, int value)
    {
        Assert.True(LevelToken.TryParse(token, out var v));
        Assert.Equal(value, v);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \r")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1\r2")]                // white space inside, not around
    [InlineData("x")]
    [InlineData("5\0")]                 // NUL is not white space
    [InlineData("\05")]
    [InlineData("+")]
    [InlineData("-")]
    [InlineData("+-1")]
    [InlineData("- 1")]
    [InlineData("1e3")]
    [InlineData("0x1")]
    [InlineData("1,000")]
    [InlineData("\u00A05")]             // no-break space
    [InlineData("\u0665")]              // an Arabic-Indic digit
    [InlineData("\uFF15")]              // a full-width digit
    public void Anything_else_is_not_a_token(string token)
    {
        Assert.False(LevelToken.TryParse(token, out _));
    }

    [Theory]
    [InlineData("0", 3, TokenFault.None, 0)]
    [InlineData("2\r", 3, TokenFault.None, 2)]
    [InlineData("3", 3, TokenFault.OutOfRange, 3)]
    [InlineData("-1", 3, TokenFault.OutOfRange, -1)]
    [InlineData("-0", 3, TokenFault.None, 0)]
    [InlineData("", 3, TokenFault.Empty, 0)]
    [InlineData("\r", 3, TokenFault.Blank, 0)]
    [InlineData("2\0", 3, TokenFault.NotANumber, 0)]
    [InlineData("0", 0, TokenFault.OutOfRange, 0)]
    public void A_token_resolves_to_an_index_of_its_list_or_says_why_not(string token, int count, TokenFault fault, int value)
    {
        Assert.Equal(fault, LevelToken.Resolve(token, count, out var v));
        Assert.Equal(value, v);
    }
}
