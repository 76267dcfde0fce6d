using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Log lines on standard error, one a line: "HH:mm:ss info: Category message". Written at once, so
/// nothing waits in a queue when the process ends; lines from several threads never interleave.
/// </summary>
internal sealed class StandardErrorLogger(string category, LogLevel minimum) : ILogger
{
    private static readonly object Gate = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= minimum;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = $"{DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture)} {LevelName(logLevel)}: {category} {formatter(state, exception)}";
        if (exception != null) line += Environment.NewLine + exception;
        lock (Gate) Console.Error.WriteLine(line);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };
}
