namespace Quillfern.Engine.Hosting;

/// <summary>Facts about the process's standard input that <see cref="Console.In"/> does not tell.</summary>
public static class StandardInput
{
    private const long CloseOnExec = 0x80000; // O_CLOEXEC, octal 02000000, as /proc reports it

    /// <summary>
    /// True when the process was started with its standard input closed. The runtime then hands
    /// descriptor 0 to a file of its own, and reading it would wait for ever. A descriptor inherited
    /// from the parent can never be close-on-exec, so one that is was opened inside this process.
    /// Linux only (it reads /proc); elsewhere false.
    /// </summary>
    public static bool WasClosedAtStart()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!File.Exists("/proc/self/fdinfo/0")) return Directory.Exists("/proc/self/fdinfo");
            foreach (var line in File.ReadLines("/proc/self/fdinfo/0"))
            {
                if (!line.StartsWith("flags:", StringComparison.Ordinal)) continue;
                var flags = Convert.ToInt64(line["flags:".Length..].Trim(), 8);
                return (flags & CloseOnExec) != 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException) { }
        return false;
    }
}
