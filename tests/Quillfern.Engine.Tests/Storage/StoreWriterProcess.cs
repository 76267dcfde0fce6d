/*
 * Starts the writer through the dotnet command with a database path and a count, and hands the
 * running process to the caller, who reads its output, waits for it and disposes it.
 */
using System.Diagnostics;

namespace Quillfern.Engine.Tests.Storage;

/// <summary>Runs the store-writer program (built beside the tests) as a separate process.</summary>
public static class StoreWriterProcess
{
    public static Process Start(string databasePath, int count)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList escapes each argument by itself, so a path with spaces stays whole.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillfern.StoreWriter.dll"));
        info.ArgumentList.Add(databasePath);
        info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Process.Start returns null when no new process was started.
        return Process.Start(info) ?? throw new InvalidOperationException("The store writer did not start.");
    }
}
