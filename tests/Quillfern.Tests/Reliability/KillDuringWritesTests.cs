/*
 * Kills child processes while they write to a preference store, then reopens the store and looks
 * for losses. The first test reads the writer's acknowledgements from its output, kills it at a
 * chosen count and checks each acknowledged pair. The second kills a running game once its
 * catalogue is stored, then lists the data and starts another game on the same folder. In both,
 * the killed process must have exited before the store is checked.
 */
using System.Diagnostics;
using System.Globalization;
using Quillfern.Engine.Storage;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// Writers killed with SIGKILL part-way through: every write acknowledged before the kill is there
/// on the next open, and no kill leaves a file that is set aside.
/// </summary>
public sealed class KillDuringWritesTests : IDisposable
{
    private const int Kills = 25;
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private static Process StartWriter(string path)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillfern.StoreWriter.dll"));
        info.ArgumentList.Add(path);
        info.ArgumentList.Add("1000000");
        return Process.Start(info) ?? throw new InvalidOperationException("The store writer did not start.");
    }

    [Fact]
    public void Twenty_five_kills_of_a_writer_lose_no_acknowledged_write()
    {
        // The fixed seed repeats the same 25 kill points, each from 1 to 119 because the upper
        // bound is exclusive. Where inside a write the kill lands still varies with timing.
        var random = new Random(10);
        var lost = new List<string>();
        for (var kill = 0; kill < Kills; kill++)
        {
            var path = Path.Combine(_sandbox.Root, $"kill-{kill}", PreferenceStore.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var killAt = random.Next(1, 120);
            // Stays at -1 if the writer never acknowledges anything, which then fails the check
            // against killAt, since that is at least 1.
            var acknowledged = -1;
            using (var writer = StartWriter(path))
            {
                while (writer.StandardOutput.ReadLine() is { } line)
                {
                    // An acknowledgement is "ok " and a number, so "ok 17" gives 17; other output
                    // is skipped.
                    if (!line.StartsWith("ok ", StringComparison.Ordinal)) continue;
                    acknowledged = int.Parse(line[3..], CultureInfo.InvariantCulture);
                    if (acknowledged < killAt) continue;
                    writer.Kill(); // SIGKILL: nothing is flushed or closed
                    break;
                }
                // Kill only asks for the end. The store must not be opened while the writer could
                // still be alive.
                Assert.True(writer.WaitForExit(20_000));
            }
            // ReadLine returns null when the writer's output ends, so the loop can finish without
            // a kill; such a round would prove nothing.
            Assert.True(acknowledged >= killAt, $"kill {kill}: the writer stopped by itself after {acknowledged}");

            using var store = PreferenceStore.OpenFile(path);
            Assert.Null(store.SetAsidePath);
            Assert.True(store.IsPersistent);
            // Write i is the pair n{i} = i and t{i} = "v{i}", and losing either half counts as a
            // loss. A write later than the last acknowledgement read may or may not have survived,
            // so none is checked.
            for (var i = 0; i <= acknowledged; i++)
                if (store.GetInt($"n{i}", -1) != i || store.GetString($"t{i}") != $"v{i}")
                    lost.Add($"kill {kill}: write {i} of {acknowledged}");
        }
        Assert.Empty(lost);
    }

    [Fact]
    public void A_game_killed_while_it_runs_leaves_a_store_that_opens_clean_and_a_folder_free_to_use()
    {
        _sandbox.Store(s => s.SetInt("Stashling_COINS", 150));
        using (var game = GameProcess.Start(_sandbox.StateHome, "--headless", "--frames", "2000000000", "--data-dir", _sandbox.DataDir))
        {
            // Past the start-up's writes: the catalogue is stored and the play scene running.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline && !game.HasExited && !StoredLevels()) Thread.Sleep(20);
            // The wait above also ends at the deadline or if the game exits; the check for
            // fromStarting below then fails if the catalogue was never stored.
            game.Kill();
            Assert.True(game.WaitForExit(10_000));
        }
        var (code, output, error) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        Assert.Contains("Stashling_COINS = 150", output);
        Assert.Contains("fromStarting = 0", output);
        // A fresh run with exit code 0 shows that the dead game no longer holds the folder.
        var (again, _, againError) = _sandbox.Run("", "--headless", "--frames", "5", "--data-dir", _sandbox.DataDir);
        Assert.True(again == 0, againError);
        Assert.Empty(Directory.GetFiles(_sandbox.DataDir, "*.corrupt-*"));
    }

    /// <summary>
    /// Asks through data show, beside the running game. A non-zero exit code counts as not stored
    /// yet, so the caller simply polls again.
    /// </summary>
    private bool StoredLevels()
    {
        var (code, output, _) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        return code == 0 && output.Contains("fromStarting = 0", StringComparison.Ordinal);
    }
}
