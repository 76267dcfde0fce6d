/*
 * Points the data and state variables at a fresh temporary folder, runs the command line in
 * process on string readers and writers, and restores the variables on disposal. Environment
 * variables belong to the whole process, so two sandboxes must not be alive at once.
 */
using Quillfern.Engine.Storage;

namespace Quillfern.Tests.Cli;

/// <summary>
/// A private data and state folder for command-line runs, in process or as a child process,
/// so tests never touch the real user folders.
/// </summary>
public sealed class CliSandbox : IDisposable
{
    private readonly Dictionary<string, string?> _saved = new();

    public CliSandbox()
    {
        Directory.CreateDirectory(Root);
        Set("XDG_DATA_HOME", Path.Combine(Root, "xdg-data"));
        Set("XDG_STATE_HOME", StateHome);
        // Null removes the variable, so a value set on the developer's machine cannot redirect a
        // run.
        Set("QUILLFERN_DATA_DIR", null);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "quillfern-cli-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not created here: one test relies on the folder being absent until something is stored.
    /// </summary>
    public string DataDir => Path.Combine(Root, "data");
    public string StateHome => Path.Combine(Root, "xdg-state");
    public string LogFile => Path.Combine(StateHome, "quillfern", "quillfern.log");

    public void Set(string name, string? value)
    {
        // Only the first value is kept. QUILLFERN_DATA_DIR is cleared by the constructor and may
        // be set again by a test, yet disposal still restores the value from before the sandbox.
        if (!_saved.ContainsKey(name)) _saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    /// <summary>Writes preferences into the sandbox's data folder, then closes the store.</summary>
    public void Store(Action<PreferenceStore> write)
    {
        using var store = PreferenceStore.Open(DataDir);
        write(store);
    }

    public IReadOnlyList<PreferenceEntry> Stored()
    {
        using var store = PreferenceStore.Open(DataDir);
        return store.ReadAll();
    }

    public (int Code, string Out, string Error) Run(string stdin, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = global::Quillfern.Cli.CommandLine.Run(args, new StringReader(stdin), output, error);
        return (code, output.ToString(), error.ToString());
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
