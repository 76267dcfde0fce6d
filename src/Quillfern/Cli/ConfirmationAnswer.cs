using System.Text;

namespace Quillfern.Cli;

/// <summary>
/// Reads a yes-or-no answer from standard input: one line, and no more than a short answer's worth
/// of it, so endless input costs nothing; end of input, no input or an over-long line is a "no".
/// </summary>
public static class ConfirmationAnswer
{
    public const int MaxChars = 64;

    /// <summary>The first line, trimmed; null at end of input. A line past <see cref="MaxChars"/> is cut there and can never read as yes.</summary>
    public static string? Read(TextReader input)
    {
        var line = new StringBuilder();
        while (line.Length <= MaxChars)
        {
            var c = input.Read();
            if (c < 0) return line.Length == 0 ? null : line.ToString().Trim();
            if (c == '\n') return line.ToString().Trim();
            line.Append((char)c);
        }
        return line.ToString(); // over-long: untrimmed, longer than any yes
    }

    public static bool IsYes(string? answer) =>
        string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) || string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase);
}
