using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Writes log lines to one file, flushed line by line so a crash keeps them. When the file passes
/// <see cref="MaxBytes"/> it is renamed to <c>name.1</c> (replacing the older one) and a new file
/// starts, so the log never takes more than about twice the cap. A file that cannot be written
/// (read-only folder, full disk) switches the provider off; the game carries on. Control characters in
/// a message are written as escapes and an overlong message is cut (<see cref="SafeText"/>).
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;
    private bool _failed;

    public FileLoggerProvider(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>Why the file could not be written, once that has happened.</summary>
    public string? Failure { get; private set; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    internal void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var stamp = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture);
        // One line per entry, whatever the message carries: text from outside cannot forge a line.
        var line = $"{stamp} {LevelName(level)} {category}: {SafeText.OneLine(message)}";
        if (exception != null) line += Environment.NewLine + SafeText.Lines(exception.ToString());
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                var writer = _writer ??= OpenWriter();
                if (writer.BaseStream.Length >= MaxBytes)
                {
                    writer.Dispose();
                    _writer = null;
                    Roll();
                    writer = _writer = OpenWriter();
                }
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                _failed = true;
                Failure = e.Message;
                _writer?.Dispose();
                _writer = null;
                Console.Error.WriteLine($"The log file {Path} cannot be written ({e.Message}); logging to the console only.");
            }
        }
    }

    private StreamWriter OpenWriter()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (File.Exists(Path) && new FileInfo(Path).Length >= MaxBytes) Roll();
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Roll() => File.Move(Path, Path + ".1", overwrite: true);

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        LogLevel.Critical => "FATAL",
        _ => "     ",
    };

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            provider.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
