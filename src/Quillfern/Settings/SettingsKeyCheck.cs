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

    /// <summary>
    /// The known keys whose value the setting cannot take (a word for a number, say), with a line for
    /// each; binding would fail on them and lose every other setting.
    /// </summary>
    public static IReadOnlyList<(string Key, string Problem)> FindUnconvertible(IConfiguration merged)
    {
        var found = new List<(string, string)>();
        foreach (var (key, type) in LeafTypes.Value)
        {
            if (type == typeof(string) || merged[key] is not { } value) continue;
            var converter = System.ComponentModel.TypeDescriptor.GetConverter(type);
            try
            {
                if (converter.ConvertFromInvariantString(value) != null) continue;
            }
            catch (Exception e) when (e is FormatException or NotSupportedException or ArgumentException or OverflowException) { }
            found.Add((key, $"The setting '{key}' is '{value}', which is not a {Describe(type)}; using its default."));
        }
        return found;
    }

    /// <summary>The built-in default of a known leaf key, as configuration text (invariant culture).</summary>
    public static string? DefaultText(string key)
    {
        object? value = new GameSettings();
        foreach (var part in key.Split(':'))
        {
            var property = value?.GetType().GetProperty(part, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            value = property?.GetValue(value);
        }
        return value is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : value?.ToString();
    }

    private static readonly Lazy<IReadOnlyDictionary<string, Type>> LeafTypes = new(() =>
    {
        var leaves = new Dictionary<string, Type>(StringComparer.OrdinalIgnoreCase);
        void Collect(Type type, string prefix)
        {
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                if (IsSection(p.PropertyType)) Collect(p.PropertyType, prefix + p.Name + ":");
                else leaves[prefix + p.Name] = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
            }
        }
        Collect(typeof(GameSettings), "");
        return leaves;
    });

    private static string Describe(Type t) =>
        t == typeof(bool) ? "true or false"
        : t == typeof(int) || t == typeof(long) ? "whole number"
        : t == typeof(double) || t == typeof(float) || t == typeof(decimal) ? "number"
        : t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}"
        : t.Name;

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
