using Quillfern.Engine.Storage;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// The game killed with SIGKILL while it runs: its store opens clean and its folder is free to use.
/// (The store writer killed part-way through its writes: <see cref="WriterKillTests"/>.)
/// </summary>
public sealed class KillDuringWritesTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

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
