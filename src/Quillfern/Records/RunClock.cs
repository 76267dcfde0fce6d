using System.Globalization;

namespace Quillfern.Records;

/// <summary>Run times as a player reads them: minutes, seconds and tenths ("0:41.3").</summary>
public static class RunClock
{
    public static string Format(int milliseconds)
    {
        var tenths = Math.Max(0, milliseconds) / 100;
        var minutes = tenths / 600;
        var seconds = tenths / 10 % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{tenths % 10}");
    }
}
