using System.CommandLine.Parsing;
using System.Globalization;

namespace Quillfern.Cli;

/// <summary>
/// Parsers for whole-number options that say what went wrong in words ("--frames wants a whole
/// number from 0 to 2147483647, not '999999999999'.") rather than naming a .NET type.
/// </summary>
public static class WholeNumber
{
    public static Func<ArgumentResult, int?> Optional(string option, int min = int.MinValue) =>
        result => TryParse(result, option, min, out var value) ? value : null;

    public static Func<ArgumentResult, int> Required(string option, int min = int.MinValue) =>
        result => TryParse(result, option, min, out var value) ? value : 0;

    private static bool TryParse(ArgumentResult result, string option, int min, out int value)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min)
            return true;
        result.AddError($"{option} wants a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}, not '{token}'.");
        return false;
    }
}
