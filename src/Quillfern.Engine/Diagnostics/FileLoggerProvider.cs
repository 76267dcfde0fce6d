using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Writes log lines to one file, flushed line by line so a crash keeps them. When the file passes
/// <see cref="MaxBytes"/> it is rolled to "name.1" (one old file kept) and a new one begins.
/// A file that cannot be written turns this provider silent rather than failing the game.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLoggerProvider(string path, long maxBytes = 1024 * 1024)
    {
        FilePath = path;
        MaxBytes = maxBytes;
        lock (_gate) OpenWriter();
    }

    public string FilePath { get; }
    public long MaxBytes { get; }

    /// <summary>False when the file could not be opened; lines are then dropped.</summary>
    public bool IsWriting => _writer != null;

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    internal void Write(LogLevel level, string message, Exception? exception)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {message}");
        if (exception != null) line += Environment.NewLine + exception;
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                if (_writer.BaseStream.Length >= MaxBytes) Roll();
                _writer?.WriteLine(line);
            }
            catch (IOException) { CloseWriter(); }
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseWriter();
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error or LogLevel.Critical => "ERROR",
        LogLevel.Warning => "WARN",
        LogLevel.Information => "INFO",
        _ => "DEBUG",
    };

    private void Roll()
    {
        CloseWriter();
        File.Move(FilePath, FilePath + ".1", overwrite: true);
        OpenWriter();
    }

    private void OpenWriter()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    private void CloseWriter()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    private sealed class FileLogger(FileLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            owner.Write(logLevel, formatter(state, exception), exception);
        }
    }
}
