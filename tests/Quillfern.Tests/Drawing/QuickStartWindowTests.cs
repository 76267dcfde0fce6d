using System.Diagnostics;
using Quillfern.Levels;
using Quillfern.TestSupport;

namespace Quillfern.Tests.Drawing;

/// <summary>
/// The real game started in a real window for one frame and closed at once, twice on the same folders:
/// what the start leaves for after its first frame is still done (the reminders stored), and the second
/// start, which draws its fonts ahead from what the first one noted, shows the very same picture.
/// </summary>
public sealed class QuickStartWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qf-quickstart-").FullName;
    private string DataDir => Path.Combine(_root, "data");
    private string StateHome => Path.Combine(_root, "state");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private void StartForOneFrame(string display, string screenshot)
    {
        var psi = new ProcessStartInfo("dotnet",
        [
            Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "--frames", "1", "--screenshot", screenshot,
            "--data-dir", DataDir, "--set", "LevelServer:Host=127.0.0.1:9",
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_STATE_HOME"] = StateHome;
        psi.Environment.Remove("QUILLFERN_DATA_DIR");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not close after its frame.");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output.Result}{error.Result}");
    }

    private int StoredReminders()
    {
        var output = new StringWriter();
        Assert.Equal(0, global::Quillfern.Cli.CommandLine.Run(["notifications", "list", "--data-dir", DataDir], TextReader.Null, output, new StringWriter()));
        return output.ToString().Split('\n').Count(l => l.Contains(LoadingScreenController.ReminderMessage));
    }

    [Fact]
    public void A_start_closed_after_its_first_frame_keeps_its_reminders_and_the_next_start_looks_the_same()
    {
        using var display = TestDisplay.Start();
        var first = Path.Combine(_root, "first.png");
        var second = Path.Combine(_root, "second.png");

        StartForOneFrame(display.Name, first);
        Assert.Equal(10, StoredReminders());
        var noted = File.ReadAllLines(Path.Combine(StateHome, "quillfern", GameLauncher.StartupFontsFile));
        Assert.NotEmpty(noted);
        Assert.All(noted, line => Assert.Matches(@"^(regular|bold) \d+$", line));

        StartForOneFrame(display.Name, second);
        Assert.Equal(20, StoredReminders());
        var (a, b) = (PngImage.Load(first), PngImage.Load(second));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
            if (a[x, y] != b[x, y]) differing++;
        Assert.Equal(0, differing);
        // The title's letters are there: white text on the blue sky.
        Assert.True(a.Count(0, 0, a.Width, a.Height, p => p.R > 240 && p.G > 240 && p.B > 240) > 500);
    }
}
