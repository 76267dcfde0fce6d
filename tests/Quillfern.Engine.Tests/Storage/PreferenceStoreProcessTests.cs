/*
 * Checks that preferences written by another process are found when this one opens the same file.
 * One test lets the writer finish; the other kills it part-way and expects each write it had
 * acknowledged on its output to be there.
 */
using Quillfern.Engine.Storage;

namespace Quillfern.Engine.Tests.Storage;

public sealed class PreferenceStoreProcessTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Preferences_written_by_one_process_are_read_by_the_next()
    {
        var path = _folder.File(PreferenceStore.FileName);
        using var writer = StoreWriterProcess.Start(path, 20);
        // Reads until the writer closes its output, and only then waits for the exit; waiting
        // first could block both sides once the pipe is full.
        var output = writer.StandardOutput.ReadToEnd();
        Assert.True(writer.WaitForExit(60_000));
        Assert.Equal(0, writer.ExitCode);
        Assert.EndsWith("done", output.TrimEnd());

        using var store = PreferenceStore.OpenFile(path);
        for (var i = 0; i < 20; i++)
        {
            // The default of -1 is never written, so a missing n0 cannot pass for a stored 0.
            Assert.Equal(i, store.GetInt($"n{i}", -1));
            Assert.Equal($"v{i}", store.GetString($"t{i}"));
        }
    }

    [Fact]
    public void A_writer_killed_mid_run_keeps_every_acknowledged_write()
    {
        var path = _folder.File(PreferenceStore.FileName);
        using var writer = StoreWriterProcess.Start(path, 1000);
        var acknowledged = -1;
        // Kill it part-way through; Process.Kill is SIGKILL on Linux, so nothing is flushed or closed.
        while (writer.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("ok ", StringComparison.Ordinal)) continue;
            // Takes the number after the prefix: "ok 150" gives 150.
            acknowledged = int.Parse(line[3..], System.Globalization.CultureInfo.InvariantCulture);
            if (acknowledged == 150)
            {
                writer.Kill();
                break;
            }
        }
        Assert.True(writer.WaitForExit(60_000));
        // Catches a writer that ended by itself before reaching write 150, which would also end
        // the loop.
        Assert.Equal(150, acknowledged);

        using var log = new LogCapture();
        using var store = PreferenceStore.OpenFile(path);
        Assert.Empty(log.Errors);
        Assert.Null(store.SetAsidePath);
        // Covers 0 to 150 inclusive; writes made after the last acknowledged one may or may not be
        // there and are not checked.
        for (var i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(i, store.GetInt($"n{i}", -1));
            Assert.Equal($"v{i}", store.GetString($"t{i}"));
        }
    }
}
