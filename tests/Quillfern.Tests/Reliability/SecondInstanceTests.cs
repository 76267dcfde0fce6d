/*
 * Starts real games on data folders and checks who may use a folder at the same time.
 * HeldByAnother probes the folder's lock from the test process, and the tests poll it to learn
 * when the first game has taken its folder. That game is given a frame count far too large to
 * finish, so it runs until the finally block kills it.
 */
using Quillfern.Cli;
using Quillfern.Engine.Storage;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Reliability;

/// <summary>One game per data folder, with real processes: the lock is the operating system's and dies with its holder.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// When the folder is free the probe takes the lock itself, so it must be disposed before
    /// returning; otherwise the test would block the games it starts next.
    /// </summary>
    private static bool HeldByAnother(string dataDir)
    {
        using var probe = FolderLock.Acquire(dataDir, DataFolderGuard.LockFileName);
        return probe.State == FolderLockState.HeldElsewhere;
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_and_exits_1_while_lookers_run_beside_it()
    {
        _sandbox.Store(s => s.SetInt("Stashling_COINS", 50));
        using var first = GameProcess.Start(_sandbox.StateHome, "--headless", "--frames", "2000000000", "--data-dir", _sandbox.DataDir);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!HeldByAnother(_sandbox.DataDir) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // Probed again because the loop also ends when the first game exits or the deadline
            // passes.
            Assert.True(HeldByAnother(_sandbox.DataDir), "the first game never took its folder");

            using var second = GameProcess.Start(_sandbox.StateHome, "--headless", "--frames", "5", "--data-dir", _sandbox.DataDir);
            var (code, output, error) = GameProcess.Finish(second);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            // Exactly one line is allowed on standard error and nothing on standard output, so a
            // stack trace or a start-up banner would fail here.
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Quillfern is already running on the data folder {_sandbox.DataDir}; close it first, or give another --data-dir.", line.TrimEnd());

            // Looking is fine beside a running game; clearing its progress under it is not.
            var (shown, listing, _) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
            Assert.Equal(0, shown);
            Assert.Contains("Stashling_COINS = 50", listing);
            // With --yes no answer is needed, so the refusal can only come from the folder being
            // in use, not from the empty input.
            var (reset, _, resetError) = _sandbox.Run("", "data", "reset", "--yes", "--data-dir", _sandbox.DataDir);
            Assert.Equal(1, reset);
            Assert.Contains("already running", resetError);
            Assert.Contains(_sandbox.Stored(), e => e.Key == "Stashling_COINS");
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the game running.
            if (!first.HasExited) first.Kill(); // SIGKILL: the lock must go with the process all the same
            first.WaitForExit(10_000);
        }

        // Valid only after the wait above, because the lock goes when the process has ended.
        Assert.False(HeldByAnother(_sandbox.DataDir));
        var (again, _, againError) = _sandbox.Run("", "--headless", "--frames", "5", "--data-dir", _sandbox.DataDir);
        Assert.True(again == 0, againError);
    }

    [Fact]
    public void Games_on_different_folders_run_side_by_side()
    {
        using var first = GameProcess.Start(_sandbox.StateHome, "--headless", "--frames", "2000000000", "--data-dir", _sandbox.DataDir);
        try
        {
            // Gives the first game up to 20 s to take its folder, so that the second one runs
            // beside it.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!HeldByAnother(_sandbox.DataDir) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "5", "--data-dir", Path.Combine(_sandbox.Root, "other"));
            Assert.True(code == 0, error);
        }
        finally
        {
            // The first game is still needed while the second runs, so it is stopped only here.
            first.Kill();
            first.WaitForExit(10_000);
        }
    }
}
