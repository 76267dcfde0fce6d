using System.Reflection;
using Quillfern.TestSupport;
using Quillfern.Tests.Drawing;

namespace Quillfern.Tests.Packaging;

/// <summary>The published build runs where no .NET is installed: a bare environment, no SDK on the PATH.</summary>
[Collection(PackageCollection.Name)]
public sealed class PublishedBuildTests(PackageBuild package) : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("qf-bare-home-").FullName;

    /// <summary>Only what a player's session has: a home, an empty PATH (no dotnet to be found), and no DOTNET_ variables.</summary>
    private Dictionary<string, string> BareEnvironment(string? display = null)
    {
        var env = new Dictionary<string, string>
        {
            ["HOME"] = _home,
            ["PATH"] = Directory.CreateDirectory(Path.Combine(_home, "empty-bin")).FullName,
            ["DOTNET_ROOT"] = Path.Combine(_home, "no-dotnet-here"),
            ["LANG"] = "C.UTF-8",
        };
        if (display != null) env["DISPLAY"] = display;
        return env;
    }

    [Fact]
    public void The_build_carries_the_runtime_the_native_libraries_and_the_default_settings()
    {
        foreach (var file in new[] { "Quillfern", "libcoreclr.so", "libraylib.so", "libe_sqlite3.so", "appsettings.json", "install.sh", "uninstall.sh", "quillfern.png" })
            Assert.True(File.Exists(Path.Combine(package.Folder, file)), $"{file} is missing from the build");
        // A self-contained build names the runtime it includes rather than one to look for on the machine.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(package.Folder, "Quillfern.runtimeconfig.json")));
    }

    [Fact]
    public void It_prints_the_version_it_was_built_as()
    {
        var run = ChildProcess.Run(package.Binary, ["--version"], BareEnvironment());
        Assert.Equal(0, run.ExitCode);
        var expected = typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(expected.Split('+')[0], run.Output.Trim().Split('+')[0]);
        Assert.Matches(@"^\d+\.\d+\.\d+", run.Output.Trim());
    }

    [Fact]
    public void It_opens_its_window_and_draws_the_start_screen_with_no_sdk_on_the_path()
    {
        using var display = TestDisplay.Start();
        var shot = Path.Combine(_home, "first-frames.png");
        var run = ChildProcess.Run(package.Binary, ["--data-dir", Path.Combine(_home, "data"), "--frames", "60", "--screenshot", shot],
            BareEnvironment(display.Name));
        Assert.True(run.ExitCode == 0, $"the build exited with {run.ExitCode}:\n{run.Output}");
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The start screen: a lit track, the ball, blocks and texts, not a blank or single-colour frame.
        var colours = new HashSet<(int, int, int)>();
        for (var y = 0; y < image.Height; y += 8)
        for (var x = 0; x < image.Width; x += 8)
            colours.Add(image[x, y]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the first frames");
        Assert.True(File.Exists(Path.Combine(_home, "data", "prefs.db")), "the build keeps its preferences where it was told");
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }
}
