using System.Globalization;

namespace Quillfern.Levels;

/// <summary>Levels past the end of the catalogue: how many platforms, and a random layout.</summary>
public static class GeneratedLevels
{
    /// <summary>The number of platforms of a generated level (`dynamic_total_part`).</summary>
    public static int PlatformCount(int levelNo) => levelNo switch
    {
        <= 10 => 2,
        <= 30 => 3,
        <= 50 => 4,
        <= 80 => 5,
        <= 100 => 6,
        <= 200 => 7,
        <= 300 => 8,
        <= 350 => 9,
        <= 400 => 10,
        <= 500 => 11,
        _ => 12,
    };

    /// <summary>True when a group this size can serve a generated level (it needs a member at position 10).</summary>
    public static bool CanServe(int groupSize) => groupSize > TemplateGroups.FirstGeneratedPosition;

    /// <summary>
    /// <paramref name="count"/> positions in the group, each uniform from 10 up to but not including
    /// <paramref name="groupSize"/>: the first ten members are kept for the hand-made levels.
    /// </summary>
    public static int[] Draw(int count, int groupSize, Random random)
    {
        if (!CanServe(groupSize))
            throw new ArgumentException($"A group of {groupSize} templates cannot serve a generated level; it needs more than {TemplateGroups.FirstGeneratedPosition}.", nameof(groupSize));
        var picks = new int[Math.Max(0, count)];
        for (var i = 0; i < picks.Length; i++)
            picks[i] = random.Next(TemplateGroups.FirstGeneratedPosition, groupSize);
        return picks;
    }

    /// <summary>The stored form ("incomplete_level"): decimal positions joined by single spaces.</summary>
    public static string FormatLayout(IEnumerable<int> positions) =>
        string.Join(' ', positions.Select(p => p.ToString(CultureInfo.InvariantCulture)));
}
