using System.Globalization;

namespace Quillfern.Progress;

/// <summary>
/// How the daily reward's "LastTime" is written and read. It is written in the invariant round-trip
/// form, which reads back the same whatever language the device is set to; a text written in the
/// device's own date-and-time pattern, as older copies of the game stored it, is still read.
/// </summary>
public static class RewardClock
{
    public static string Format(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>False when the text is neither the round-trip form nor the current locale's pattern.</summary>
    public static bool TryRead(string text, out DateTimeOffset time)
    {
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        return DateTimeOffset.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out time);
    }
}
