using System.Globalization;
using System.Text;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Text from outside (a push sender's name, a line of a file) made safe to print on one line of a log
/// or a terminal: line breaks, escape sequences and every other control character are shown as
/// escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001B</c>), and text past a length is cut with a
/// mark saying how much was left out. Plain text passes through unchanged.
/// </summary>
public static class SafeText
{
    /// <summary>Characters of one log line kept before it is cut.</summary>
    public const int MaxLineChars = 4000;

    public static string OneLine(string? text, int maxChars = MaxLineChars)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (text.Length <= maxChars && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 32);
        var i = 0;
        for (; i < text.Length && sb.Length < maxChars; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (IsUnsafe(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (i < text.Length) sb.Append(" [... ").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters cut]");
        return sb.ToString();
    }

    /// <summary>Each line of a text of several lines (an exception with its stack) made safe on its own.</summary>
    public static string Lines(string text, int maxChars = MaxLineChars)
    {
        if (!NeedsEscape(text.Replace("\n", "", StringComparison.Ordinal)) && text.Length <= maxChars) return text;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        return string.Join(Environment.NewLine, lines.Select(l => OneLine(l, maxChars)));
    }

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
            if (c is '\n' or '\r' or '\t' || IsUnsafe(c)) return true;
        return false;
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators, which some terminals and
    // viewers also break lines at.
    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
