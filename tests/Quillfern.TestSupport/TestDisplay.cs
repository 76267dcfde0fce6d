using System.Diagnostics;

namespace Quillfern.TestSupport;

/// <summary>
/// A private Xvfb display for tests that open real windows, stopped on dispose. Every test gets its own,
/// even under a desktop or xvfb-run: a window found, clicked or photographed there is always the test's
/// own, whatever else runs on the machine. The server picks a free display number itself, so suites
/// running side by side never race for one.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private readonly Process _xvfb;

    private TestDisplay(Process xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    /// <summary>The value to put in a child process's DISPLAY.</summary>
    public string Name { get; }

    public static TestDisplay Start()
    {
        // -displayfd 1: the server takes the first free number (its lock file is taken atomically) and
        // writes it to standard output once it accepts connections.
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var xvfb = OutsideTool.Start(psi, "xvfb");
        var errors = new System.Text.StringBuilder();
        xvfb.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
            string said;
            lock (errors) said = errors.ToString();
            xvfb.Dispose();
            throw new InvalidOperationException($"Xvfb did not start a display:\n{said}");
        }
        return new TestDisplay(xvfb, $":{n}");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        // SIGTERM lets Xvfb remove its lock and socket; a plain kill would leave them behind.
        if (!_xvfb.HasExited && (kill(_xvfb.Id, 15) != 0 || !_xvfb.WaitForExit(3000))) _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
    }
}
