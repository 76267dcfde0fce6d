using Microsoft.Extensions.Logging;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Wires <see cref="Log"/> to the console (standard error, so standard output stays free for
/// command output) and to a capped log file. Information and error lines are kept; lower levels are
/// dropped. Disposing puts <see cref="Log"/> back to discarding lines and flushes both outputs.
/// The two outputs are joined by hand rather than through a logger factory: that is the same lines
/// for a tenth of the start-up time.
/// </summary>
public sealed class LogSetup : IDisposable
{
    private LogSetup(FileLoggerProvider? file) => File = file;

    /// <summary>The file output; null when none was asked for.</summary>
    public FileLoggerProvider? File { get; }

    /// <summary>Starts logging to the console and, when given, to <paramref name="logFile"/>; every line names <paramref name="category"/>.</summary>
    public static LogSetup Start(string category, string? logFile, bool console = true, long maxFileBytes = FileLoggerProvider.DefaultMaxBytes)
    {
        var file = logFile == null ? null : new FileLoggerProvider(logFile, maxFileBytes);
        var outputs = new List<ILogger>(2);
        if (console) outputs.Add(new StandardErrorLogger(category, LogLevel.Information, new StandardErrorLogger.Budget()));
        if (file != null) outputs.Add(new MinimumLevelLogger(file.CreateLogger(category), LogLevel.Information));
        Log.Logger = new TeeLogger(outputs.ToArray());
        return new LogSetup(file);
    }

    public void Dispose()
    {
        Log.Logger = null!;
        File?.Dispose();
    }

    private sealed class TeeLogger(ILogger[] outputs) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel)
        {
            foreach (var o in outputs)
                if (o.IsEnabled(logLevel)) return true;
            return false;
        }

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            foreach (var o in outputs) o.Log(logLevel, eventId, state, exception, formatter);
        }
    }

    private sealed class MinimumLevelLogger(ILogger inner, LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
