/*
 * Checks which arguments NotifySendNotifier passes to its program, by pointing it at a shell
 * script that writes each one on its own line of a file. ArgumentsOf writes that script into a
 * folder of the test's own, calls Show and polls until the file appears; the tests then compare
 * the lines. Tests that start the script return early on Windows, which has no /bin/sh.
 */
using Quillfern.Engine.Hosting.Desktop;

namespace Quillfern.Engine.Tests.Desktop;

[Collection(RunsAlone.Name)] // writes fake programs and starts them
public sealed class NotifySendNotifierTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qf-notifysend-" + Guid.NewGuid().ToString("N"));

    public NotifySendNotifierTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The arguments a fake notify-send was started with.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string[] ArgumentsOf(Func<string, NotifySendNotifier> make, string title, string message)
    {
        var output = Path.Combine(_folder, "args.txt");
        var script = Path.Combine(_folder, "fake-notify-send");
        // The lines go to a .part file that is renamed after the loop, so the polling below cannot
        // read a half-written list.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{output}.part'; done\nmv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        make(script).Show(title, message);

        // The program runs on its own; wait for it to finish writing.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // If the file never appeared this throws, so a program that was not started fails the test
        // rather than giving an empty list.
        return File.ReadAllLines(output);
    }

    [Fact]
    public void Texts_reach_the_program_as_separate_arguments_untouched_by_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        // A title starting with a dash would be taken for an option if it did not come after "--".
        const string title = "-u critical";
        const string message = "Win $(touch pwned); `id` & more";
        var arguments = ArgumentsOf(script => new NotifySendNotifier("Quillfern", script), title, message);

        Assert.Equal(new[] { "--app-name=Quillfern", "--", title, message }, arguments);
        Assert.False(File.Exists(Path.Combine(_folder, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void The_icon_file_is_asked_for_once_and_named_to_the_program()
    {
        if (OperatingSystem.IsWindows()) return;
        var asked = 0;
        // The space in the path shows that the icon stays one argument.
        var arguments = ArgumentsOf(script => new NotifySendNotifier("Quillfern", script, () => { asked++; return "/opt/game/icon 1.png"; }), "t", "m");
        Assert.Equal(new[] { "--app-name=Quillfern", "--icon=/opt/game/icon 1.png", "--", "t", "m" }, arguments);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_missing_program_is_quietly_skipped()
    {
        var notifier = new NotifySendNotifier("Quillfern", Path.Combine(_folder, "no-such-program"));
        // There is nothing to assert: the test passes when Show does not throw.
        notifier.Show("title", "message");
    }
}
