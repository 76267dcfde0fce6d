/*
 * Captures log lines by putting its own handler in the static Log.Listener and restoring the
 * earlier one on Dispose, so nested instances must be disposed in reverse order. The list itself
 * serves as the lock, and readers get a copy that later lines cannot change.
 */
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Tests.Menus;

/// <summary>The debug log's lines while it lives, from any thread.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly Action<LogLevel, string>? _previous;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogLines()
    {
        _previous = Log.Listener;
        Log.Listener = (level, message) => { lock (_lines) _lines.Add((level, message)); };
    }

    public IReadOnlyList<(LogLevel Level, string Message)> All
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Starting(string prefix) => All.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    /// <summary>Waits in real time until <paramref name="done"/> holds.</summary>
    public static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        // The condition is tested before the deadline, so one that already holds succeeds even
        // with a zero limit.
        var deadline = DateTime.UtcNow + limit;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    public void Dispose() => Log.Listener = _previous;
}
