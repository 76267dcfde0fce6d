using Quillfern.Content;

namespace Quillfern.Levels;

/// <summary>
/// Every platform template, in file order: catalogue tokens index <see cref="Templates"/> from 0
/// (`Platform_Prefabs`), and the groups are found in the names (<see cref="TemplateGroups"/>).
/// </summary>
public sealed class PlatformTemplateSet
{
    private PlatformTemplateSet(string file, IReadOnlyList<PlatformTemplateDefinition> templates)
    {
        File = file;
        Templates = templates;
        Names = templates.Select(t => t.Name).ToArray();
    }

    public string File { get; }

    public IReadOnlyList<PlatformTemplateDefinition> Templates { get; }

    public IReadOnlyList<string> Names { get; }

    public int Count => Templates.Count;

    /// <summary>Parses and checks a layout file; throws <see cref="ContentFileException"/> listing every fault.</summary>
    public static PlatformTemplateSet Load(string text, string file)
    {
        var errors = new List<ContentError>();
        var templates = PlatformFileParser.Parse(text, file, errors);
        if (templates.Count == 0 && errors.Count == 0)
            errors.Add(new ContentError(file, 0, "no platform templates."));
        if (errors.Count > 0) throw new ContentFileException(errors);
        return new PlatformTemplateSet(file, templates);
    }

    private static readonly Lazy<PlatformTemplateSet> ShippedSet = new(LoadShipped);

    /// <summary>The shipped templates, read once per process (the content never changes while running).</summary>
    public static PlatformTemplateSet Shipped => ShippedSet.Value;

    /// <summary>Reads and checks Content/Platforms.txt afresh.</summary>
    public static PlatformTemplateSet LoadShipped() =>
        Load(ContentResources.ReadText(ContentResources.PlatformsFile), ContentResources.PlatformsFile);

    /// <summary>Positions of group <paramref name="group"/>'s members in <see cref="Templates"/>.</summary>
    public List<int> Group(int group) => TemplateGroups.MembersOf(Names, group);

    /// <summary>Groups too small to serve a generated level; empty for a complete set.</summary>
    public List<ContentError> GroupProblems()
    {
        var problems = new List<ContentError>();
        for (var g = 0; g < TemplateGroups.Count; g++)
        {
            var size = Group(g).Count;
            if (!GeneratedLevels.CanServe(size))
                problems.Add(new ContentError(File, 0, $"group \"{TemplateGroups.Mark(g)}\" has {size} templates; generated levels need more than {TemplateGroups.FirstGeneratedPosition}."));
        }
        return problems;
    }
}
