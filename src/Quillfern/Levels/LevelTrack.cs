namespace Quillfern.Levels;

/// <summary>
/// What the track builder lays for one level: the tokens, and which template each one names.
/// Catalogue levels index the whole platform list; generated levels index the level's group.
/// </summary>
public sealed class LevelTrack
{
    private readonly IReadOnlyList<string> _platformNames;

    private LevelTrack(int levelNo, bool isDynamic, IReadOnlyList<string> tokens, IReadOnlyList<int> group,
        IReadOnlyList<string> platformNames, string? layoutToStore, string? problem, string? discardedLayout = null)
    {
        LevelNo = levelNo;
        IsDynamicLevel = isDynamic;
        Tokens = tokens;
        Group = group;
        _platformNames = platformNames;
        LayoutToStore = layoutToStore;
        Problem = problem;
        DiscardedLayout = discardedLayout;
    }

    public int LevelNo { get; }

    /// <summary>The level lies past the end of the catalogue (`_is_dynamic_level`).</summary>
    public bool IsDynamicLevel { get; }

    public IReadOnlyList<string> Tokens { get; }

    /// <summary>Indices into the platform list of the level's template group (`Generated_Platform`), in list order.</summary>
    public IReadOnlyList<int> Group { get; }

    /// <summary>A freshly drawn layout: store it under "incomplete_level" before the first platform is placed.</summary>
    public string? LayoutToStore { get; }

    /// <summary>
    /// Set when a stored layout named a template its level's group does not have (the content shrank, or
    /// the store was edited): the line to log, the layout having been replaced by a fresh one.
    /// </summary>
    public string? DiscardedLayout { get; }

    /// <summary>Why a generated level has no tokens (its group is too small); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Plans level <paramref name="levelNo"/> from the stored catalogue text and the stored generated
    /// layout (both may be empty). A stored layout is used as it stands whatever its length, as long as
    /// every token names a member of the level's group; one that does not would build a broken track
    /// on every retry until a win, so a fresh layout is drawn in its place.
    /// </summary>
    public static LevelTrack Plan(int levelNo, string? catalogueText, string? storedLayout,
        IReadOnlyList<string> platformNames, Random random)
    {
        var group = TemplateGroups.MembersOf(platformNames, TemplateGroups.GroupOfLevel(levelNo));
        var catalogue = LevelCatalogue.Parse(catalogueText);
        if (catalogue.IsCatalogueLevel(levelNo))
            return new LevelTrack(levelNo, false, catalogue.TokensOf(levelNo), group, platformNames, null, null);

        string? discarded = null;
        if (!string.IsNullOrEmpty(storedLayout))
        {
            var stored = new LevelTrack(levelNo, true, LevelCatalogue.SplitTokens(storedLayout), group, platformNames, null, null);
            var why = stored.FirstFault();
            if (why == null) return stored;
            discarded = $"{why} The stored layout \"{Printable(storedLayout)}\" no longer fits its template group; drawing a fresh one.";
        }

        if (!GeneratedLevels.CanServe(group.Count))
            return new LevelTrack(levelNo, true, Array.Empty<string>(), group, platformNames, null,
                $"Group \"{TemplateGroups.Mark(TemplateGroups.GroupOfLevel(levelNo))}\" has {group.Count} templates; a generated level needs more than {TemplateGroups.FirstGeneratedPosition}.",
                discarded);

        var picks = GeneratedLevels.Draw(GeneratedLevels.PlatformCount(levelNo), group.Count, random);
        var layout = GeneratedLevels.FormatLayout(picks);
        return new LevelTrack(levelNo, true, LevelCatalogue.SplitTokens(layout), group, platformNames, layout, null, discarded);
    }

    /// <summary>
    /// The index into the platform list of token <paramref name="tokenIndex"/>, or an error text for a
    /// token that is empty, not a number, or outside the list (or the group, for a generated level).
    /// </summary>
    public bool TryResolve(int tokenIndex, out int platformIndex, out string error)
    {
        platformIndex = -1;
        if (tokenIndex < 0 || tokenIndex >= Tokens.Count)
        {
            error = $"Level {LevelNo} has no token {tokenIndex}.";
            return false;
        }
        var token = Tokens[tokenIndex];
        var count = IsDynamicLevel ? Group.Count : _platformNames.Count;
        switch (LevelToken.Resolve(token, count, out var value))
        {
            case TokenFault.None:
                platformIndex = IsDynamicLevel ? Group[value] : value;
                break;
            case TokenFault.OutOfRange:
                error = IsDynamicLevel
                    ? $"Level {LevelNo}, token {tokenIndex}: {value} is outside the template group of {Group.Count}."
                    : $"Level {LevelNo}, token {tokenIndex}: {value} is outside the {_platformNames.Count} platform templates.";
                return false;
            default:
                error = $"Level {LevelNo}, token {tokenIndex}: \"{Printable(token)}\" is not a number.";
                return false;
        }
        error = "";
        return true;
    }

    /// <summary>The first token that names no template, as an error text; null when every one does.</summary>
    public string? FirstFault()
    {
        for (var i = 0; i < Tokens.Count; i++)
            if (!TryResolve(i, out _, out var error)) return error;
        return null;
    }

    /// <summary>A token or layout with its control characters spelled out, for log lines and fault lists.</summary>
    internal static string Printable(string token)
    {
        if (!token.Any(char.IsControl)) return token;
        var b = new System.Text.StringBuilder(token.Length + 8);
        foreach (var c in token)
            b.Append(c switch
            {
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:X4}",
                _ => c.ToString(),
            });
        return b.ToString();
    }
}
