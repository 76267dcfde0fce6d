namespace Quillfern.Levels;

/// <summary>
/// The level catalogue text: line k (split at line feeds, counting from 0) lists the platform
/// templates of level k; line 0 is never read. An empty text is one empty line, so every level is
/// generated. A line break (LF or CRLF) at the very end ends the last line, as most editors write
/// it, rather than adding an empty level; an empty line anywhere else is an empty level.
/// </summary>
public sealed class LevelCatalogue
{
    private readonly string[] _lines;

    private LevelCatalogue(string[] lines) => _lines = lines;

    public static LevelCatalogue Parse(string? text) => new(WithoutFinalLineBreak(text ?? "").Split('\n'));

    /// <summary>The text with one final LF or CRLF taken off: the form a catalogue is stored in.</summary>
    public static string WithoutFinalLineBreak(string text) =>
        text.EndsWith("\r\n", StringComparison.Ordinal) ? text[..^2]
        : text.EndsWith('\n') ? text[..^1]
        : text;

    public IReadOnlyList<string> Lines => _lines;

    public int LineCount => _lines.Length;

    /// <summary>Levels 1 to <see cref="LineCount"/> − 1 come from the catalogue; later ones are generated.</summary>
    public bool IsCatalogueLevel(int levelNo) => levelNo >= 0 && levelNo < _lines.Length;

    /// <summary>The raw tokens of a catalogue level; empty when the level is generated.</summary>
    public IReadOnlyList<string> TokensOf(int levelNo) =>
        IsCatalogueLevel(levelNo) ? SplitTokens(_lines[levelNo]) : Array.Empty<string>();

    /// <summary>
    /// Trailing spaces go, then the line is split at every single space: leading or doubled spaces
    /// give empty tokens, and a carriage return stays inside the last token.
    /// </summary>
    public static string[] SplitTokens(string line) => line.TrimEnd(' ').Split(' ');

}
