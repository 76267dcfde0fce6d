/*
 * Splits the text of a content file into statements and gives typed access to their settings.
 * ReadAll yields one statement per non-empty line, and the constructor sorts its words into bare
 * words and settings. Callers then fetch values through Text, Number, Numbers or Vector, which
 * note each key they were asked for. RejectUnused has to come last, because it reports the keys
 * not asked for by then. Faults are added to the error list the caller passed in and are not
 * thrown.
 */
using System.Globalization;
using System.Numerics;

namespace Quillfern.Content;

/// <summary>
/// One statement line of a content file: a keyword, bare words and key=value settings. A "#" that starts
/// a word starts a comment; blank lines are skipped. Reading a setting records a clear error and
/// returns a fallback, so one bad number does not hide the next fault.
/// </summary>
internal sealed class ContentStatement
{
    private readonly Dictionary<string, string> _settings = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Text, through which the other typed readers also go, and compared with the
    /// settings in RejectUnused.
    /// </summary>
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly List<ContentError> _errors;

    private ContentStatement(string file, int line, string keyword, List<string> words, List<ContentError> errors)
    {
        File = file;
        Line = line;
        Keyword = keyword;
        _errors = errors;
        foreach (var w in words)
        {
            var eq = w.IndexOf('=');
            // A word without "=", or one that begins with it, stays a bare word. Only the first
            // "=" splits, so "a=b=c" is the key "a" with the value "b=c".
            if (eq <= 0) { Words.Add(w); continue; }
            var key = w[..eq];
            // The first value is kept when a key is repeated. Error needs the file, the line and
            // the error list, so those are assigned before this loop.
            if (!_settings.TryAdd(key, w[(eq + 1)..])) Error($"'{key}' is given twice.");
        }
    }

    public string File { get; }
    public int Line { get; }
    public string Keyword { get; }
    public List<string> Words { get; } = new();

    /// <summary>
    /// Runs lazily: a line is split only when the caller moves on to it, so the error list is
    /// complete only after the whole sequence has been walked.
    /// </summary>
    public static IEnumerable<ContentStatement> ReadAll(string text, string file, List<ContentError> errors)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var words = new List<string>();
            // A null separator splits on any white space, which also removes the carriage return
            // left by Windows line ends.
            foreach (var w in lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (w.StartsWith('#')) break;
                words.Add(w);
            }
            if (words.Count == 0) continue;
            yield return new ContentStatement(file, i + 1, words[0], words.Skip(1).ToList(), errors);
        }
    }

    public void Error(string message) => _errors.Add(new ContentError(File, Line, message));

    /// <summary>
    /// Does not mark the key as used, so a setting that is only tested here is still reported by
    /// RejectUnused.
    /// </summary>
    public bool Has(string key) => _settings.ContainsKey(key);

    public bool HasWord(string word) => Words.Contains(word, StringComparer.Ordinal);

    public string? Text(string key)
    {
        _used.Add(key);
        return _settings.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>
    /// A missing optional setting gives the fallback silently; a missing required one or a
    /// malformed number also records an error.
    /// </summary>
    public float Number(string key, float fallback, bool required = false)
    {
        var v = Text(key);
        if (v == null)
        {
            if (required) Error($"'{key}=' is missing.");
            return fallback;
        }
        return ParseNumber(key, v, out var n) ? n : fallback;
    }

    /// <summary>A comma-separated list of exactly <paramref name="count"/> numbers, or null (error recorded when bad).</summary>
    public float[]? Numbers(string key, int count, bool required)
    {
        var v = Text(key);
        if (v == null)
        {
            if (required) Error($"'{key}=' is missing.");
            return null;
        }
        var parts = v.Split(',');
        if (parts.Length != count)
        {
            Error($"'{key}={v}' needs {count} numbers separated by commas.");
            return null;
        }
        // Stops at the first bad part, so a list with several bad numbers records one error.
        var result = new float[count];
        for (var i = 0; i < count; i++)
            if (!ParseNumber(key, parts[i], out result[i])) return null;
        return result;
    }

    public Vector3? Vector(string key, bool required = true) =>
        Numbers(key, 3, required) is { } n ? new Vector3(n[0], n[1], n[2]) : null;

    /// <summary>Flags errors for settings nobody asked for, which are usually typing mistakes.</summary>
    public void RejectUnused(IEnumerable<string> allowedWords)
    {
        foreach (var key in _settings.Keys)
            if (!_used.Contains(key)) Error($"unknown setting '{key}' for '{Keyword}'.");
        var allowed = allowedWords.ToHashSet(StringComparer.Ordinal);
        foreach (var w in Words)
            if (!allowed.Contains(w)) Error($"unknown word '{w}' for '{Keyword}'.");
    }

    private bool ParseNumber(string key, string text, out float value)
    {
        // Float style accepts a sign, a decimal point and an exponent, but no thousands
        // separators. The finite test turns away "NaN", "Infinity" and values too large for a
        // float, such as 1e99, which parse as infinity.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        Error($"'{key}': '{text}' is not a number.");
        value = 0;
        return false;
    }
}
