using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillfern.Engine.Diagnostics;

/// <summary>The debug log: information and error lines. The host wires it to the console and a file.</summary>
public static class Log
{
    private static ILogger _logger = NullLogger.Instance;

    public static ILogger Logger
    {
        get => _logger;
        set => _logger = value ?? NullLogger.Instance;
    }

    /// <summary>Every line also goes here when set; tests read the log through it.</summary>
    public static Action<LogLevel, string>? Listener { get; set; }

    public static void Info(string message)
    {
        _logger.LogInformation("{Message}", message);
        Listener?.Invoke(LogLevel.Information, message);
    }

    public static void Error(string message)
    {
        _logger.LogError("{Message}", message);
        Listener?.Invoke(LogLevel.Error, message);
    }
}
