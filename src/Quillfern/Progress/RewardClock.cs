using System.Globalization;

namespace Quillfern.Progress;

/// <summary>
/// How the daily reward's "LastTime" is written and read. It is written in the invariant round-trip
/// form, which reads back the same whatever language the device is set to. Older copies of the game
/// wrote the device's own date-and-time pattern, in whatever language the device had then; such a
/// text is read only where every such pattern that accepts it gives the same time ("13/01/2027" can
/// only be the 13th of January), never where languages disagree ("02/01/2027" is the 2nd of January
/// or the 1st of February).
/// </summary>
public static class RewardClock
{
    /// <summary>How far ahead of now a stored claim may lie (clocks drift, summer time) before it counts as wrong.</summary>
    public static readonly TimeSpan FutureAllowance = TimeSpan.FromHours(1);

    private static readonly Lazy<(CultureInfo Culture, string[] Patterns)[]> OldForms = new(FindOldForms);

    public static string Format(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>False when the text is neither the round-trip form nor one time under every old pattern that reads it.</summary>
    public static bool TryRead(string text, out DateTimeOffset time)
    {
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        time = default;
        DateTime? found = null;
        foreach (var (culture, patterns) in OldForms.Value)
        {
            if (!DateTime.TryParseExact(text.Trim(), patterns, culture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal, out var reading)) continue;
            if (found is { } earlier && earlier != reading) return false; // languages disagree: no telling which was meant
            found = reading;
        }
        if (found is not { } local) return false;
        time = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Local));
        return true;
    }

    /// <summary>A claim stored further ahead than <see cref="FutureAllowance"/>: the clock was set forward for it, then back.</summary>
    public static bool IsInTheFuture(DateTimeOffset stored, DateTimeOffset now) => stored - now > FutureAllowance;

    /// <summary>The same for times kept as 100-ns ticks, which may lie beyond any date.</summary>
    public static bool IsInTheFuture(ulong storedTicks, ulong nowTicks) =>
        storedTicks > nowTicks && storedTicks - nowTicks > (ulong)FutureAllowance.Ticks;

    // The general date-and-time patterns of every language on the Gregorian calendar, the current one first.
    private static (CultureInfo, string[])[] FindOldForms()
    {
        var forms = new List<(CultureInfo, string[])>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var culture in new[] { CultureInfo.CurrentCulture }.Concat(CultureInfo.GetCultures(CultureTypes.AllCultures)))
        {
            if (culture.Calendar is not GregorianCalendar) continue;
            var patterns = culture.DateTimeFormat.GetAllDateTimePatterns('G');
            if (patterns.Length == 0) continue;
            // Cultures that share patterns and names read every text alike; one of them is enough.
            var key = string.Join('\u0001', patterns) + '\u0002' + string.Join('\u0001', culture.DateTimeFormat.AbbreviatedMonthNames)
                      + culture.DateTimeFormat.AMDesignator + '\u0001' + culture.DateTimeFormat.PMDesignator;
            if (seen.Add(key)) forms.Add((culture, patterns));
        }
        return forms.ToArray();
    }
}
