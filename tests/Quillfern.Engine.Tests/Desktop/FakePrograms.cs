namespace Quillfern.Engine.Tests.Desktop;

/// <summary>Small shell scripts standing in for desktop programs; each writes its arguments, one a line, to a file.</summary>
internal sealed class FakePrograms : IDisposable
{
    public FakePrograms() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "qf-fake-" + Guid.NewGuid().ToString("N"));

    /// <summary>A program that records its arguments in <c>NAME.args</c> and exits with <paramref name="exitCode"/>.</summary>
    public string Recorder(string name, int exitCode = 0)
    {
        var output = ArgsFile(name);
        var script = Path.Combine(Folder, name);
        File.WriteAllText(script,
            $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{output}.part'; done\ntouch '{output}.part'\nmv '{output}.part' '{output}'\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// A program that appends one line per call to <c>NAME.calls</c> (its arguments, tab-separated), runs
    /// <paramref name="body"/> (shell text, <c>$1</c>… are its arguments) and exits with its status.
    /// </summary>
    public string Logger(string name, string body = "exit 0")
    {
        var calls = CallsFile(name);
        var script = Path.Combine(Folder, name);
        File.WriteAllText(script, $"#!/bin/sh\n(IFS='\t'; printf '%s\\n' \"$*\") >> '{calls}'\n{body}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    public string CallsFile(string name) => Path.Combine(Folder, name + ".calls");

    /// <summary>Each call a <see cref="Logger"/> program has had so far, its arguments joined by spaces.</summary>
    public string[] Calls(string name) =>
        File.Exists(CallsFile(name)) ? File.ReadAllLines(CallsFile(name)).Select(l => l.Replace('\t', ' ')).ToArray() : [];

    public string ArgsFile(string name) => Path.Combine(Folder, name + ".args");

    /// <summary>The arguments the program was started with, waiting a little for it to run.</summary>
    public string[] Arguments(string name)
    {
        var file = ArgsFile(name);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(file) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        return File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
    }

    public string? Find(string name)
    {
        var path = Path.Combine(Folder, name);
        return File.Exists(path) ? path : null;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
