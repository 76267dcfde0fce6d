namespace Quillfern.Levels;

/// <summary>
/// Checks a catalogue text against the platform list: only characters that can stand in a token
/// (digits, signs, white space) and line feeds, and on every level line (1 and up) only tokens that
/// name an existing template, by the same rule the track builder resolves them with
/// (<see cref="LevelToken"/>). The builder itself trusts what it is given, so everything it would
/// stumble on is caught here first.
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
                faults.Add(new CatalogueFault(k, -1, "", $"character {Describe(line[bad])} at column {bad + 1} is not allowed; a catalogue holds only numbers, spaces and line breaks."));
                continue;
            }
            if (k == 0) continue; // never read: levels start at 1

            if (line.All(LevelToken.IsWhiteSpace))
            {
                faults.Add(new CatalogueFault(k, -1, "", "empty level."));
                continue;
            }

            var tokens = LevelCatalogue.SplitTokens(line);
            for (var t = 0; t < tokens.Length && faults.Count < maxFaults; t++)
            {
                var token = tokens[t];
                var why = LevelToken.Resolve(token, templateCount, out var value) switch
                {
                    TokenFault.None => null,
                    TokenFault.Empty => "empty token: tokens are separated by exactly one space, with none at the start of the line.",
                    TokenFault.Blank => "empty token: a space before the line break leaves one.",
                    TokenFault.OutOfRange => $"no platform template {value}; there are {templateCount} (0 to {templateCount - 1}).",
                    _ => "not a template number.",
                };
                if (why != null) faults.Add(new CatalogueFault(k, t, token, why));
            }
        }
        return faults;
    }

    public static bool IsValid(string text, int templateCount) => Validate(text, templateCount, 1).Count == 0;

    private static int FirstDisallowed(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (!LevelToken.IsTokenCharacter(line[i])) return i;
        return -1;
    }

    private static string Describe(char c) =>
        char.IsControl(c) || char.IsWhiteSpace(c) ? $"U+{(int)c:X4}" : $"'{c}' (U+{(int)c:X4})";
}
