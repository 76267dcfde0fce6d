using System.Diagnostics;

namespace Quillfern.Tests.Packaging;

/// <summary>
/// The self-contained build a player installs, made once for the package tests by the same script a
/// maintainer runs; CI makes it before the tests and names it in QUILLFERN_PACKAGE_DIR.
/// </summary>
public sealed class PackageBuild : IDisposable
{
    public const string Variable = "QUILLFERN_PACKAGE_DIR";
    private readonly string? _ownFolder;

    public PackageBuild()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given) && File.Exists(Path.Combine(given, "Quillfern")))
        {
            Folder = given;
            return;
        }
        _ownFolder = Directory.CreateTempSubdirectory("qf-package-").FullName;
        Folder = Path.Combine(_ownFolder, "quillfern-linux-x64");
        var run = ChildProcess.Run("bash", [Path.Combine(RepositoryRoot, "packaging", "publish.sh"), Folder], timeoutSeconds: 600);
        if (run.ExitCode != 0) throw new InvalidOperationException($"packaging/publish.sh failed ({run.ExitCode}):\n{run.Output}");
    }

    /// <summary>The unpacked build: the game's binary, its runtime, install.sh and uninstall.sh.</summary>
    public string Folder { get; }

    public string Binary => Path.Combine(Folder, "Quillfern");

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quillfern.sln"))) return dir.FullName;
            throw new InvalidOperationException("The tests do not run inside the repository.");
        }
    }

    public void Dispose()
    {
        if (_ownFolder != null) try { Directory.Delete(_ownFolder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class PackageCollection : ICollectionFixture<PackageBuild>
{
    public const string Name = "package";
}

/// <summary>A finished child process: exit code and everything it printed.</summary>
public sealed record ChildProcess(int ExitCode, string Output)
{
    /// <param name="environment">The child's whole environment; null keeps the test's own.</param>
    public static ChildProcess Run(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null,
        int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (environment != null)
        {
            psi.Environment.Clear();
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in {timeoutSeconds} s.");
        }
        return new ChildProcess(p.ExitCode, output.Result + error.Result);
    }
}
