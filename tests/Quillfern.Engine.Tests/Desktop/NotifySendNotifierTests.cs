using Quillfern.Engine.Desktop;

namespace Quillfern.Engine.Tests.Desktop;

public sealed class NotifySendNotifierTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qf-notifysend-" + Guid.NewGuid().ToString("N"));

    public NotifySendNotifierTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Texts_reach_the_program_as_separate_arguments_untouched_by_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        var output = Path.Combine(_folder, "args.txt");
        var script = Path.Combine(_folder, "fake-notify-send");
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{output}.part'; done\nmv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        const string title = "-u critical";
        const string message = "Win $(touch pwned); `id` & more";
        new NotifySendNotifier("Quillfern", script).Show(title, message);

        // The program runs on its own; wait for it to finish writing.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(20);

        Assert.Equal(new[] { "--app-name=Quillfern", "--", title, message }, File.ReadAllLines(output));
        Assert.False(File.Exists(Path.Combine(_folder, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void A_missing_program_is_quietly_skipped()
    {
        var notifier = new NotifySendNotifier("Quillfern", Path.Combine(_folder, "no-such-program"));
        notifier.Show("title", "message");
    }
}
