/*
 * Swaps the static log listener for one that appends to a list, and puts the previous one back on
 * Dispose, so nested captures must be disposed in reverse order.
 */
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Tests.Storage;

/// <summary>Collects the debug log's lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string>? _previous;

    public LogCapture()
    {
        _previous = Log.Listener;
        Log.Listener = (level, message) => Lines.Add((level, message));
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>
    /// Filters the list afresh on each enumeration, so errors logged after the property was read
    /// are included too.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Log.Listener = _previous;
}
