/*
 * Renders every drawing scenario in a child process and hands the results to tests. The
 * constructor creates a temporary folder, starts the display and queues one background run per
 * name; each run launches dotnet on the scenarios assembly, which leaves a PNG and a JSON file of
 * facts in that folder. Tests call Result, which blocks until that scenario's run ends. Dispose
 * waits for all runs before it removes the display and folder they use.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillfern.TestSupport;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>
/// Runs the drawing scenarios once, each in its own process with a real window (Raylib opens one
/// window per process), on a private Xvfb display.
/// </summary>
public sealed class DrawingFixture : IDisposable
{
    public static readonly string[] ScenarioNames = ["scene", "landscape", "portrait", "shadows", "shadowmove"];

    private readonly TestDisplay _display;
    private readonly Dictionary<string, Task<ScenarioResult>> _runs = new();

    public DrawingFixture()
    {
        // xUnit builds one fixture per test class that asks for it, so the process id alone would
        // not keep their folders apart.
        OutputDir = Path.Combine(Path.GetTempPath(), $"qf-drawing-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(OutputDir);
        _display = TestDisplay.Start();
        Display = _display.Name;
        // Started last because Run reads OutputDir and Display on other threads.
        foreach (var name in ScenarioNames) _runs[name] = Task.Run(() => Run(name));
    }

    public string OutputDir { get; }
    public string Display { get; }

    /// <summary>
    /// GetResult rethrows the run's own exception unwrapped, and repeated calls reuse the same
    /// finished run.
    /// </summary>
    public ScenarioResult Result(string name) => _runs[name].GetAwaiter().GetResult();

    private ScenarioResult Run(string name)
    {
        var dll = ScenarioAssembly();
        var psi = new ProcessStartInfo("dotnet", [dll, name, OutputDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a full one would block it until the
        // timeout.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Scenario '{name}' did not finish.");
        }
        var log = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"Scenario '{name}' exited with {p.ExitCode}:\n{log}");
        var facts = JsonDocument.Parse(File.ReadAllText(Path.Combine(OutputDir, name + ".json"))).RootElement.Clone();
        return new ScenarioResult(Path.Combine(OutputDir, name + ".png"), facts);
    }

    private static string ScenarioAssembly()
    {
        // tests/Quillfern.Engine.Tests/bin/<configuration>/<framework>/ -> the scenarios project's same folder.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // Four parents up from the framework folder: configuration, bin, project, tests.
        var testsDir = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsDir, "Quillfern.Engine.DrawingScenarios", "bin", configuration, framework, "Quillfern.Engine.DrawingScenarios.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"The drawing scenarios are not built at '{dll}'.");
        return dll;
    }

    public void Dispose()
    {
        // A failed run is ignored here, as Result already throws its exception to the test that
        // asks for it.
        foreach (var t in _runs.Values)
            try { t.Wait(); } catch (Exception) { }
        _display.Dispose();
        try { Directory.Delete(OutputDir, recursive: true); } catch (IOException) { }
    }
}

public sealed record ScenarioResult(string ImagePath, JsonElement Facts);
