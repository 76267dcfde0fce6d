using System.Diagnostics;

namespace Quillfern.Engine.Diagnostics;

/// <summary>
/// Timestamps of the start-up, for the start-up benchmark: when the environment variable the host names in
/// <see cref="Start"/> holds a <see cref="Stopwatch"/> timestamp taken by the parent just before it started
/// this process, each mark prints "[start-up] MS ms WHAT (jit N)" to standard error, MS counted from that
/// moment (the clock is the system's monotonic one, shared by every process) and N the methods the JIT has
/// compiled so far, on every thread. Without the variable, or before <see cref="Start"/>, a mark does nothing.
/// The origin is process-wide: one process has one start-up.
/// </summary>
public static class StartupTrace
{
    private static long Origin;

    public static bool Enabled => Origin != 0;

    /// <summary>Reads the start-up's origin from <paramref name="variable"/>, the host's own name for it; call first thing in the process.</summary>
    public static void Start(string variable)
    {
        Origin = long.TryParse(Environment.GetEnvironmentVariable(variable), out var t) ? t : 0;
    }

    public static void Mark(string what)
    {
        if (Origin == 0) return;
        Console.Error.WriteLine($"[start-up] {Stopwatch.GetElapsedTime(Origin).TotalMilliseconds:F1} ms {what} (jit {System.Runtime.JitInfo.GetCompiledMethodCount()})");
    }

    /// <summary>The last mark: also the process's peak resident memory, from the kernel's own count.</summary>
    public static void MarkExit()
    {
        if (Origin == 0) return;
        Mark(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"exit, peak memory {Status("VmHWM")} KiB, processor {Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms, " +
            $"managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1024 / 1024} MiB committed, resident {Status("RssAnon")} KiB anonymous, {Status("RssFile")} KiB files"));
    }

    /// <summary>A kilobyte count from the kernel's status of this process (<c>VmHWM</c>, <c>RssAnon</c>, ...); 0 where there is none.</summary>
    private static long Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
