/*
 * Parses theme lines into an immutable list of colour themes and offers each colour role as a
 * parallel list. Shipped runs LoadShipped on first use, which passes the content text to Load.
 * Load goes through the whole text, collecting errors instead of stopping at the first, and throws
 * them together, so a Palettes object exists only for text without errors and holds at least one
 * theme.
 */
using Quillfern.Content;
using Quillfern.Levels;

namespace Quillfern.Look;

/// <summary>
/// The colour themes of Content/Palettes.txt, in file order; the stored colour index selects one.
/// A line reads: theme NAME primary=#RRGGBB secondary=#RRGGBB platform=#RRGGBB sky=#RRGGBB
/// </summary>
public sealed class Palettes
{
    private static readonly string[] Keys = { "primary", "secondary", "platform", "sky" };

    private Palettes(IReadOnlyList<ColourTheme> themes) => Themes = themes;

    public IReadOnlyList<ColourTheme> Themes { get; }

    public int Count => Themes.Count;

    /// <summary>
    /// These four build a new array on every read; entry i of each comes from Themes[i].
    /// </summary>
    public IReadOnlyList<ThemeColour> Primary => Themes.Select(t => t.Primary).ToArray();
    public IReadOnlyList<ThemeColour> Secondary => Themes.Select(t => t.Secondary).ToArray();
    public IReadOnlyList<ThemeColour> Platform => Themes.Select(t => t.Platform).ToArray();
    public IReadOnlyList<ThemeColour> Sky => Themes.Select(t => t.Sky).ToArray();

    /// <summary>
    /// Lazy also keeps an exception from LoadShipped, so after a failed load every later read of
    /// Shipped throws it again.
    /// </summary>
    private static readonly Lazy<Palettes> ShippedPalettes = new(LoadShipped);

    /// <summary>The shipped themes, read once per process.</summary>
    public static Palettes Shipped => ShippedPalettes.Value;

    public static Palettes LoadShipped() => Load(ContentResources.ReadText(ContentResources.PalettesFile), ContentResources.PalettesFile);

    public static Palettes Load(string text, string file)
    {
        var errors = new List<ContentError>();
        var themes = new List<ColourTheme>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Splitting on any white space also drops a carriage return. Only a word that starts
            // with # begins a comment, so primary=#102030 survives, but in "primary= #102030" the
            // colour and the rest of the line are lost.
            var words = lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)
                .TakeWhile(w => !w.StartsWith('#')).ToArray();
            if (words.Length == 0) continue;
            void Error(string m) => errors.Add(new ContentError(file, i + 1, m));
            if (words[0] != "theme" || words.Length < 2 || words[1].Contains('='))
            {
                Error("expected 'theme NAME primary=#RRGGBB secondary=#RRGGBB platform=#RRGGBB sky=#RRGGBB'.");
                continue;
            }
            var colours = new Dictionary<string, ThemeColour>();
            var given = new HashSet<string>();
            foreach (var w in words.Skip(2))
            {
                var eq = w.IndexOf('=');
                var key = eq > 0 ? w[..eq] : w;
                if (!Keys.Contains(key)) { Error($"unknown setting '{key}'; a theme has {string.Join(", ", Keys)}."); continue; }
                // Noted before the colour is parsed, so a malformed colour is not also reported as
                // missing.
                given.Add(key);
                if (!ThemeColour.TryParse(w[(eq + 1)..], out var c)) { Error($"'{w}': a colour is written #RRGGBB."); continue; }
                if (!colours.TryAdd(key, c)) Error($"'{key}' is given twice.");
            }
            var missing = Keys.Where(k => !given.Contains(k)).ToList();
            if (missing.Count > 0) Error($"theme '{words[1]}' lacks {string.Join(", ", missing)}.");
            // The lookups below need all four keys; the cause is already in errors.
            if (colours.Count < Keys.Length) continue;
            if (themes.Any(t => t.Name == words[1])) Error($"theme '{words[1]}' is defined twice.");
            themes.Add(new ColourTheme(words[1], colours["primary"], colours["secondary"], colours["platform"], colours["sky"]));
        }
        if (themes.Count == 0 && errors.Count == 0) errors.Add(new ContentError(file, 0, "no themes; the game needs at least one."));
        if (errors.Count > 0) throw new ContentFileException(errors);
        return new Palettes(themes);
    }
}
