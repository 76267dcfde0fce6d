namespace Quillfern.Levels;

/// <summary>
/// Checks a catalogue text against the platform list: only digits, spaces, carriage returns and line
/// feeds, and on every level line (1 and up) only tokens that name an existing template. The track
/// builder itself trusts what it is given, so everything it would stumble on is caught here first.
/// </summary>
public static class CatalogueValidator
{
    public static List<CatalogueFault> Validate(string text, int templateCount, int maxFaults = int.MaxValue)
    {
        var faults = new List<CatalogueFault>();
        var catalogue = LevelCatalogue.Parse(text);
        for (var k = 0; k < catalogue.LineCount && faults.Count < maxFaults; k++)
        {
            var line = catalogue.Lines[k];
            var bad = FirstDisallowed(line);
            if (bad >= 0)
            {
                faults.Add(new CatalogueFault(k, -1, "", $"character {Describe(line[bad])} at column {bad + 1} is not allowed; a catalogue holds only digits, spaces and line breaks."));
                continue;
            }
            if (k == 0) continue; // never read: levels start at 1

            if (line.TrimEnd(' ', '\r').Length == 0)
            {
                var why = k == catalogue.LineCount - 1
                    ? "empty level; a line break at the very end of the text adds an empty last level."
                    : "empty level.";
                faults.Add(new CatalogueFault(k, -1, "", why));
                continue;
            }

            var tokens = LevelCatalogue.SplitTokens(line);
            for (var t = 0; t < tokens.Length && faults.Count < maxFaults; t++)
            {
                var token = tokens[t];
                if (token.Length == 0)
                    faults.Add(new CatalogueFault(k, t, token, "empty token: tokens are separated by exactly one space, with none at the start of the line."));
                else if (!LevelCatalogue.TryParseToken(token, out var value))
                    faults.Add(new CatalogueFault(k, t, token, token.Trim().Length == 0
                        ? "empty token: a space before the line break leaves one."
                        : "not a template number."));
                else if (value < 0 || value >= templateCount)
                    faults.Add(new CatalogueFault(k, t, token, $"no platform template {value}; there are {templateCount} (0 to {templateCount - 1})."));
            }
        }
        return faults;
    }

    public static bool IsValid(string text, int templateCount) => Validate(text, templateCount, 1).Count == 0;

    private static int FirstDisallowed(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c is not ((>= '0' and <= '9') or ' ' or '\r')) return i;
        }
        return -1;
    }

    private static string Describe(char c) =>
        char.IsControl(c) || char.IsWhiteSpace(c) ? $"U+{(int)c:X4}" : $"'{c}' (U+{(int)c:X4})";
}
