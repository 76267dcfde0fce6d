/*
 * Exercises file logging at two levels: LogSetup with the static Log calls, and FileLoggerProvider
 * alone with a small cap. The test class holds one TempFolder, and xUnit builds a new instance per
 * test, so the tests do not share files. Log files are read only after the setup or provider has
 * been disposed.
 */
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Tests.Storage;

namespace Quillfern.Engine.Tests.Logging;

public sealed class DebugLogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Information_and_error_lines_reach_the_log_file()
    {
        var file = _folder.File("state/quillfern.log");
        using (LogSetup.Start("Quillfern", file, console: false))
        {
            Log.Info("Interstitial loaded");
            Log.Error("Rewarded failed to load");
        }
        // Other tests running at the same time may log too; only this test's two lines are looked at.
        var lines = File.ReadAllLines(file).Where(l => l.Contains("Interstitial loaded") || l.Contains("Rewarded failed to load")).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains("INFO  Quillfern: Interstitial loaded", lines[0]);
        Assert.Contains("ERROR Quillfern: Rewarded failed to load", lines[1]);
    }

    [Fact]
    public void A_full_log_is_rolled_once_and_never_grows_past_about_twice_the_cap()
    {
        var file = _folder.File("quillfern.log");
        using (var provider = new FileLoggerProvider(file, maxBytes: 1000))
        {
            var logger = provider.CreateLogger("Quillfern");
            // The messages alone come to 1490 characters (10 of 6, 90 of 7, 100 of 8), so the
            // 1000-byte cap is passed at least once. The asserts then allow one line of overshoot,
            // and two files in total.
            for (var i = 0; i < 200; i++) Microsoft.Extensions.Logging.LoggerExtensions.LogInformation(logger, "line {N}", i);
        }
        Assert.True(new FileInfo(file).Length <= 1100);
        Assert.True(new FileInfo(file + ".1").Length <= 1100);
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
        Assert.Contains("line 199", File.ReadAllText(file));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_does_not_stop_the_game()
    {
        // The log's folder would have to be inside a regular file.
        File.WriteAllText(_folder.File("blocker"), "");
        using var setup = LogSetup.Start("Quillfern", _folder.File("blocker/quillfern.log"), console: false);
        Log.Info("first");
        Log.Error("second");
        // The failure is kept on the setup for inspection; an exception from either Log call would
        // fail the test.
        Assert.NotNull(setup.File!.Failure);
    }
}
