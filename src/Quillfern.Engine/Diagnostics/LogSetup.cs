using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Wires <see cref="Log"/> to the console (standard error, so standard output stays free for
/// command output) and to a capped log file. Information and error lines are kept; lower levels are
/// dropped. Disposing puts <see cref="Log"/> back to discarding lines and flushes both outputs.
/// </summary>
public sealed class LogSetup : IDisposable
{
    private readonly ILoggerFactory _factory;

    private LogSetup(ILoggerFactory factory, FileLoggerProvider? file)
    {
        _factory = factory;
        File = file;
    }

    /// <summary>The file output; null when none was asked for.</summary>
    public FileLoggerProvider? File { get; }

    /// <summary>Starts logging to the console and, when given, to <paramref name="logFile"/>; every line names <paramref name="category"/>.</summary>
    public static LogSetup Start(string category, string? logFile, bool console = true, long maxFileBytes = FileLoggerProvider.DefaultMaxBytes)
    {
        var file = logFile == null ? null : new FileLoggerProvider(logFile, maxFileBytes);
        var factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            if (console)
            {
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.TimestampFormat = "HH:mm:ss ";
                });
                builder.Services.Configure<ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            }
            if (file != null) builder.AddProvider(file);
        });
        Log.Logger = factory.CreateLogger(category);
        return new LogSetup(factory, file);
    }

    public void Dispose()
    {
        Log.Logger = null!;
        _factory.Dispose();
    }
}
