using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Quillfern.Settings;

/// <summary>
/// Finds the keys of a settings source that bind to nothing: a mistyped name, a key of no section,
/// or a value where a section belongs (<c>"LevelServer": 5</c>). Binding passes over such keys
/// without a word; this says so, one line a key. The known keys are read off <see cref="GameSettings"/>,
/// so a new setting is known as soon as it exists.
/// </summary>
public static class SettingsKeyCheck
{
    private static readonly Lazy<IReadOnlyDictionary<string, bool>> Known = new(() =>
    {
        var keys = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase); // key -> is a section
        Walk(typeof(GameSettings), "", keys);
        return keys;
    });

    /// <summary>One line per key of <paramref name="source"/> that no setting takes, naming <paramref name="where"/>.</summary>
    /// <param name="sectionedOnly">Only keys below a section (for the environment, where other variables share the prefix).</param>
    public static IEnumerable<string> Check(IConfiguration source, string where, bool sectionedOnly = false)
    {
        var reported = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in source.AsEnumerable().OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (sectionedOnly && !key.Contains(':', StringComparison.Ordinal)) continue;
            if (Known.Value.TryGetValue(key, out var isSection))
            {
                if (isSection && value != null)
                    yield return $"The setting '{key}' in {where} is a section, not a value ({string.Join(", ", ChildrenOf(key))}); '{value}' is ignored.";
                continue;
            }
            // Name the first step that is unknown, once: "Adz", not every key below it.
            var step = "";
            foreach (var part in key.Split(':'))
            {
                step = step.Length == 0 ? part : step + ":" + part;
                if (!Known.Value.ContainsKey(step)) break;
            }
            if (!reported.Add(step)) continue;
            var guess = Nearest(step);
            yield return $"Unknown setting '{step}' in {where}; it is ignored.{(guess == null ? "" : $" Did you mean '{guess}'?")}";
        }
    }

    private static void Walk(Type type, string prefix, Dictionary<string, bool> keys)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || p.GetIndexParameters().Length > 0) continue;
            var key = prefix + p.Name;
            var section = IsSection(p.PropertyType);
            keys[key] = section;
            if (section) Walk(p.PropertyType, key + ":", keys);
        }
    }

    private static bool IsSection(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    private static IEnumerable<string> ChildrenOf(string section) =>
        Known.Value.Keys.Where(k => k.StartsWith(section + ":", StringComparison.OrdinalIgnoreCase) && k.IndexOf(':', section.Length + 1) < 0);

    private static string? Nearest(string key)
    {
        string? best = null;
        var bestDistance = 3; // at most two edits away
        foreach (var known in Known.Value.Keys)
        {
            var d = Distance(key.ToLowerInvariant(), known.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (known, d);
        }
        return best;
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) row[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
