using System.Diagnostics;

namespace Quillfern.TestSupport;

/// <summary>
/// A display for tests that open real windows: the one in DISPLAY when there is one, else a private
/// Xvfb on a free display number, stopped on dispose.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private TestDisplay(Process? xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    /// <summary>The value to put in a child process's DISPLAY.</summary>
    public string Name { get; }

    /// <param name="firstNumber">Where to start looking for a free display; test projects use different ranges.</param>
    public static TestDisplay Acquire(int firstNumber)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new TestDisplay(null, display);
        for (var n = firstNumber; n < firstNumber + 70; n++)
        {
            if (!ClaimIfStale(n)) continue;
            var psi = new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            Process p;
            try { p = Process.Start(psi)!; }
            catch (Exception e) { throw new InvalidOperationException("No display and Xvfb could not start (install xvfb).", e); }
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new TestDisplay(p, $":{n}");
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    /// <summary>
    /// True when display n is free: no lock, or a lock left by a server that is gone (its files are
    /// removed then, as Xvfb itself would; otherwise the old socket would pass for the new one).
    /// </summary>
    private static bool ClaimIfStale(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            if (!int.TryParse(SafeRead(lockFile).Trim(), out var pid) || IsAlive(pid)) return false;
            TryDelete(lockFile);
        }
        else if (!File.Exists(socket)) return true;
        TryDelete(socket);
        return !File.Exists(lockFile) && !File.Exists(socket);
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static string SafeRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (_xvfb == null) return;
        // SIGTERM lets Xvfb remove its lock and socket; a plain kill would leave them behind.
        if (!_xvfb.HasExited && (kill(_xvfb.Id, 15) != 0 || !_xvfb.WaitForExit(3000))) _xvfb.Kill();
        _xvfb.Dispose();
    }
}
