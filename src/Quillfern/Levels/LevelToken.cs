using System.Globalization;

namespace Quillfern.Levels;

/// <summary>
/// The one rule for what a token of a level line, or of a stored generated layout, names. A token is a
/// signed decimal integer in the 32-bit range ("+5" and "-0" included) with white space around it and
/// nothing else; white space is tab, line feed, vertical tab, form feed, carriage return and space (so a
/// CRLF line's carriage return is ignored, a NUL is not). The track builder, the level tools and the
/// catalogue check all resolve tokens here.
/// </summary>
public static class LevelToken
{
    public static bool IsWhiteSpace(char c) => c is ' ' or '\t' or '\n' or '\v' or '\f' or '\r';

    /// <summary>A character that can stand in some valid token: a digit, a sign or white space.</summary>
    public static bool IsTokenCharacter(char c) => c is (>= '0' and <= '9') or '+' or '-' || IsWhiteSpace(c);

    public static bool TryParse(string token, out int value)
    {
        value = 0;
        var s = token.AsSpan();
        var start = 0;
        var end = s.Length;
        while (start < end && IsWhiteSpace(s[start])) start++;
        while (end > start && IsWhiteSpace(s[end - 1])) end--;
        var number = s[start..end];
        var firstDigit = number.Length > 0 && number[0] is '+' or '-' ? 1 : 0;
        if (number.Length == firstDigit) return false;
        // Checked by hand: the framework's parser would also pass trailing NULs and its own white space.
        foreach (var c in number[firstDigit..])
            if (c is < '0' or > '9') return false;
        return int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The index, from 0 to <paramref name="count"/> − 1, that <paramref name="token"/> names in a list of
    /// <paramref name="count"/> entries; <paramref name="value"/> is the number read, if any.
    /// </summary>
    public static TokenFault Resolve(string token, int count, out int value)
    {
        if (!TryParse(token, out value))
            return token.Length == 0 ? TokenFault.Empty
                : token.All(IsWhiteSpace) ? TokenFault.Blank
                : TokenFault.NotANumber;
        return value >= 0 && value < count ? TokenFault.None : TokenFault.OutOfRange;
    }
}
