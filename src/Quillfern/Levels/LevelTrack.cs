namespace Quillfern.Levels;

/// <summary>
/// What the track builder lays for one level: the tokens, and which template each one names.
/// Catalogue levels index the whole platform list; generated levels index the level's group.
/// </summary>
public sealed class LevelTrack
{
    private readonly IReadOnlyList<string> _platformNames;

    private LevelTrack(int levelNo, bool isDynamic, IReadOnlyList<string> tokens, IReadOnlyList<int> group,
        IReadOnlyList<string> platformNames, string? layoutToStore, string? problem)
    {
        LevelNo = levelNo;
        IsDynamicLevel = isDynamic;
        Tokens = tokens;
        Group = group;
        _platformNames = platformNames;
        LayoutToStore = layoutToStore;
        Problem = problem;
    }

    public int LevelNo { get; }

    /// <summary>The level lies past the end of the catalogue (`_is_dynamic_level`).</summary>
    public bool IsDynamicLevel { get; }

    public IReadOnlyList<string> Tokens { get; }

    /// <summary>Indices into the platform list of the level's template group (`Generated_Platform`), in list order.</summary>
    public IReadOnlyList<int> Group { get; }

    /// <summary>A freshly drawn layout: store it under "incomplete_level" before the first platform is placed.</summary>
    public string? LayoutToStore { get; }

    /// <summary>Why a generated level has no tokens (its group is too small); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Plans level <paramref name="levelNo"/> from the stored catalogue text and the stored generated
    /// layout (both may be empty). A stored layout is used as it stands whatever its length.
    /// </summary>
    public static LevelTrack Plan(int levelNo, string? catalogueText, string? storedLayout,
        IReadOnlyList<string> platformNames, Random random)
    {
        var group = TemplateGroups.MembersOf(platformNames, TemplateGroups.GroupOfLevel(levelNo));
        var catalogue = LevelCatalogue.Parse(catalogueText);
        if (catalogue.IsCatalogueLevel(levelNo))
            return new LevelTrack(levelNo, false, catalogue.TokensOf(levelNo), group, platformNames, null, null);

        if (!string.IsNullOrEmpty(storedLayout))
            return new LevelTrack(levelNo, true, LevelCatalogue.SplitTokens(storedLayout), group, platformNames, null, null);

        if (!GeneratedLevels.CanServe(group.Count))
            return new LevelTrack(levelNo, true, Array.Empty<string>(), group, platformNames, null,
                $"Group \"{TemplateGroups.Mark(TemplateGroups.GroupOfLevel(levelNo))}\" has {group.Count} templates; a generated level needs more than {TemplateGroups.FirstGeneratedPosition}.");

        var picks = GeneratedLevels.Draw(GeneratedLevels.PlatformCount(levelNo), group.Count, random);
        var layout = GeneratedLevels.FormatLayout(picks);
        return new LevelTrack(levelNo, true, LevelCatalogue.SplitTokens(layout), group, platformNames, layout, null);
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
        if (!LevelCatalogue.TryParseToken(token, out var value))
        {
            error = $"Level {LevelNo}, token {tokenIndex}: \"{Printable(token)}\" is not a number.";
            return false;
        }
        if (IsDynamicLevel)
        {
            if (value < 0 || value >= Group.Count)
            {
                error = $"Level {LevelNo}, token {tokenIndex}: {value} is outside the template group of {Group.Count}.";
                return false;
            }
            platformIndex = Group[value];
        }
        else
        {
            if (value < 0 || value >= _platformNames.Count)
            {
                error = $"Level {LevelNo}, token {tokenIndex}: {value} is outside the {_platformNames.Count} platform templates.";
                return false;
            }
            platformIndex = value;
        }
        error = "";
        return true;
    }

    internal static string Printable(string token) =>
        token.Replace("\r", "\\r").Replace("\t", "\\t");
}
