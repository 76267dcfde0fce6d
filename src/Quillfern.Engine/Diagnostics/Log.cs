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

    private static readonly AsyncLocal<Action<LogLevel, string>?> ListenerOfFlow = new();

    /// <summary>
    /// Every line also goes here when set; tests read the log through it. It belongs to the logical flow
    /// that set it (and the tasks it starts), so tests running side by side each hear only their own lines.
    /// </summary>
    public static Action<LogLevel, string>? Listener
    {
        get => ListenerOfFlow.Value;
        set => ListenerOfFlow.Value = value;
    }

    public static void Info(string message)
    {
        _logger.LogInformation("{Message}", message);
        ListenerOfFlow.Value?.Invoke(LogLevel.Information, message);
    }

    public static void Error(string message)
    {
        _logger.LogError("{Message}", message);
        ListenerOfFlow.Value?.Invoke(LogLevel.Error, message);
    }
}
