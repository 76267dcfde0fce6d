using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Log lines on standard error, one a line: "HH:mm:ss info: Category message". Written at once, so
/// nothing waits in a queue when the process ends; lines from several threads never interleave.
/// Control characters are shown as escapes and long lines cut (<see cref="SafeText"/>). A flood is held
/// back like the log file is capped: up to <see cref="BurstBytes"/> at once, then <see cref="BytesPerSecond"/>;
/// lines over that are dropped here (the log file still has them) and counted in one line when the
/// terminal has room again.
/// </summary>
internal sealed class StandardErrorLogger(string category, LogLevel minimum, StandardErrorLogger.Budget budget) : ILogger
{
    public const long BurstBytes = 256 * 1024;
    public const long BytesPerSecond = 16 * 1024;

    private static readonly object Gate = new();

    /// <summary>What one log setup may still write to the terminal; shared by its loggers.</summary>
    internal sealed class Budget
    {
        private readonly TextWriter? _output;
        private readonly Func<double> _seconds;
        private double _allowance = BurstBytes;
        private double _last;
        private long _dropped;

        /// <param name="output">Where the lines go; standard error as it is at each write when null.</param>
        /// <param name="seconds">The clock the allowance refills by; a stopwatch when null.</param>
        public Budget(TextWriter? output = null, Func<double>? seconds = null)
        {
            _output = output;
            if (seconds == null)
            {
                var watch = Stopwatch.StartNew();
                seconds = () => watch.Elapsed.TotalSeconds;
            }
            _seconds = seconds;
        }

        public TextWriter Output => _output ?? Console.Error;

        /// <summary>Lines dropped and not yet reported.</summary>
        public long Dropped => _dropped;

        /// <summary>Called under the gate: true when <paramref name="bytes"/> may be written now.</summary>
        public bool Take(long bytes)
        {
            var now = _seconds();
            _allowance = Math.Min(BurstBytes, _allowance + (now - _last) * BytesPerSecond);
            _last = now;
            if (_allowance < bytes)
            {
                _dropped++;
                return false;
            }
            _allowance -= bytes;
            return true;
        }

        public long TakeDropped()
        {
            var n = _dropped;
            _dropped = 0;
            return n;
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= minimum;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var stamp = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        var line = $"{stamp} {LevelName(logLevel)}: {category} {SafeText.OneLine(formatter(state, exception))}";
        if (exception != null) line += Environment.NewLine + SafeText.Lines(exception.ToString());
        lock (Gate)
        {
            if (!budget.Take(line.Length + 1)) return;
            if (budget.Dropped > 0)
                budget.Output.WriteLine($"{stamp} info: {category} {budget.TakeDropped().ToString(CultureInfo.InvariantCulture)} log lines were not shown here (too many at once); the log file has them.");
            budget.Output.WriteLine(line);
        }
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
