namespace Quillfern.Levels;

/// <summary>
/// The four template groups. A template belongs to group g when its name contains "_g" (plain,
/// case-sensitive substring, so "_10" is in group 1 and a name can be in several groups).
/// </summary>
public static class TemplateGroups
{
    public const int Count = 4;

    /// <summary>Generated levels only draw group members from this position on.</summary>
    public const int FirstGeneratedPosition = 10;

    public static string Mark(int group) => group is >= 0 and < Count
        ? "_" + (char)('0' + group)
        : throw new ArgumentOutOfRangeException(nameof(group));

    /// <summary>(level − 1) mod 4: levels 1, 5, 9 use group 0, levels 2, 6, 10 group 1 and so on.</summary>
    public static int GroupOfLevel(int levelNo) => (int)(((long)levelNo - 1) % Count + Count) % Count;

    public static bool IsMember(string templateName, int group) =>
        templateName.Contains(Mark(group), StringComparison.Ordinal);

    /// <summary>Indices into <paramref name="templateNames"/> of the group's members, in list order.</summary>
    public static List<int> MembersOf(IReadOnlyList<string> templateNames, int group)
    {
        var members = new List<int>();
        for (var i = 0; i < templateNames.Count; i++)
            if (IsMember(templateNames[i], group)) members.Add(i);
        return members;
    }
}
