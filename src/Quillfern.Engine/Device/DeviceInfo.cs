namespace Quillfern.Engine.Device;

/// <summary>Facts about the machine the game runs on; tests and the command line may override them.</summary>
public static class DeviceInfo
{
    private static int? _memoryOverride;
    private static readonly Lazy<int> Detected = new(DetectMemoryMegabytes);

    /// <summary>System memory in megabytes (MemTotal of /proc/meminfo on Linux).</summary>
    public static int SystemMemoryMegabytes => _memoryOverride ?? Detected.Value;

    /// <summary>Pretends the machine has this much memory; null returns to the detected size.</summary>
    public static void OverrideSystemMemory(int? megabytes) => _memoryOverride = megabytes;

    private static int DetectMemoryMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)(kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Elsewhere: what the runtime believes it may use is the best guess left.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
