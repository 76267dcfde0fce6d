using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Wires <see cref="Log"/> to the console (standard error, so a command's output stays clean) and to
/// <see cref="FileName"/> in the state folder. Dispose to flush and return <see cref="Log"/> to silence.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "quillfern.log";
    public const string CategoryName = "Quillfern";

    private readonly ILoggerFactory _factory;

    private DebugLog(ILoggerFactory factory, string? filePath)
    {
        _factory = factory;
        FilePath = filePath;
    }

    /// <summary>The log file, or null when file logging is off.</summary>
    public string? FilePath { get; }

    /// <param name="stateDirectory">The folder of the log file; null for no file.</param>
    /// <param name="console">Whether lines also go to standard error.</param>
    public static DebugLog Start(string? stateDirectory, bool console = true, long maxFileBytes = 1024 * 1024)
    {
        string? path = stateDirectory == null ? null : Path.Combine(stateDirectory, FileName);
        var factory = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(LogLevel.Information);
            if (console)
            {
                b.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
                b.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            }
            if (path != null) b.AddProvider(new FileLoggerProvider(path, maxFileBytes));
        });
        Log.Logger = factory.CreateLogger(CategoryName);
        return new DebugLog(factory, path);
    }

    public void Dispose()
    {
        Log.Logger = null!;
        _factory.Dispose();
    }
}
