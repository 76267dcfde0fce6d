using System.Diagnostics;

namespace Quillfern.Engine.UI;

/// <summary>
/// Where the system's sans-serif fonts are, asked of fontconfig (<c>fc-match</c>) once per process on a
/// worker thread. The window host starts the lookup before it opens the window, so the two child
/// processes have finished by the time the first text is drawn.
/// </summary>
internal static class SystemFonts
{
    private static readonly Lazy<Task<(string? Regular, string? Bold)>> Pending =
        new(() => Task.Run(() => (Match("sans-serif"), Match("sans-serif:bold"))));

    /// <summary>Starts the lookup if it has not started.</summary>
    public static void BeginLookup() => _ = Pending.Value;

    /// <summary>The regular and bold font files (TrueType or OpenType), each null when none was found.</summary>
    public static Task<(string? Regular, string? Bold)> Lookup => Pending.Value;

    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.Length > 0 && File.Exists(file) && IsTrueType(file) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
