using System.Diagnostics;
using Quillfern.Engine.Storage;
using Quillfern.Tests.Cli;
using Xunit.Abstractions;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// Data folders the game cannot use. The tests run as root, for whom a folder's mode bits stop
/// nothing, so each case is made unusable by real means: a file where the folder should be, a path
/// under a file, a name longer than the file system allows, a place where nothing may be made
/// (/proc), a folder where a store file should be, a log folder that cannot be made, and a read-only
/// tmpfs mount when this machine lets the tests mount one. Every store falls back to memory with a
/// logged reason, and the game starts.
/// </summary>
public sealed class UnusableFolderTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();
    private readonly ITestOutputHelper _output;

    public UnusableFolderTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _sandbox.Dispose();

    private void RunsInMemory(string dataDir)
    {
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "30", "--data-dir", dataDir);
        Assert.True(code == 0, error);
        var log = File.ReadAllText(_sandbox.LogFile);
        Assert.Contains("Ran 30 frames without a window.", log);
        Assert.Contains("changes are kept in memory only until exit", log);
    }

    public static TheoryData<string> Blockers => new()
    {
        "a file where the folder should be",
        "a path under a file",
        "a folder name longer than the file system allows",
        "a place where nothing may be made",
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_game_starts_when_its_folder_cannot_be_made(string blocker)
    {
        Directory.CreateDirectory(_sandbox.Root);
        var file = Path.Combine(_sandbox.Root, "occupied");
        File.WriteAllText(file, "not a folder");
        var dataDir = blocker switch
        {
            "a file where the folder should be" => file,
            "a path under a file" => Path.Combine(file, "quillfern"),
            "a folder name longer than the file system allows" => Path.Combine(_sandbox.Root, new string('q', 300)),
            _ => "/proc/quillfern-" + Guid.NewGuid().ToString("N"),
        };
        RunsInMemory(dataDir);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(PreferenceStore.FileName)]
    [InlineData(GameLauncher.NotificationsFile)]
    public void The_game_starts_when_a_folder_stands_where_a_store_file_should_be(string storeFile)
    {
        var blocker = Path.Combine(_sandbox.DataDir, storeFile);
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "keep.txt"), "mine");
        RunsInMemory(_sandbox.DataDir);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(blocker, "keep.txt")));
    }

    [Fact]
    public void The_game_starts_when_the_log_folder_cannot_be_made()
    {
        Directory.CreateDirectory(_sandbox.Root);
        var file = Path.Combine(_sandbox.Root, "state-is-a-file");
        File.WriteAllText(file, "x");
        _sandbox.Set("XDG_STATE_HOME", file);
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "30", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        Assert.Contains(_sandbox.Stored(), e => e.Key == Quillfern.Progress.PrefKeys.AllLevelText);
    }

    [Fact]
    public void The_game_starts_on_a_read_only_file_system_and_the_progress_there_is_kept()
    {
        var mount = Path.Combine(_sandbox.Root, "ro");
        Directory.CreateDirectory(mount);
        if (!Mount("-t", "tmpfs", "-o", "size=4m", "tmpfs", mount))
        {
            _output.WriteLine("This machine does not let the tests mount a file system; the read-only case is covered by the other blockers only.");
            return;
        }
        try
        {
            var dataDir = Path.Combine(mount, "data");
            using (var store = PreferenceStore.Open(dataDir)) store.SetInt("Stashling_COINS", 250);
            Assert.True(Mount("-o", "remount,ro", mount), "the tmpfs could not be made read-only");

            var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "30", "--data-dir", dataDir);
            Assert.True(code == 0, error);
            var log = File.ReadAllText(_sandbox.LogFile);
            Assert.Contains("changes are kept in memory only until exit", log);

            var (shown, output, showError) = _sandbox.Run("", "data", "show", "--data-dir", dataDir);
            Assert.True(shown == 0, showError);
            Assert.Contains("Stashling_COINS = 250", output);
        }
        finally
        {
            Mount("-u", mount);
        }
    }

    private static bool Mount(params string[] args)
    {
        var unmount = args[0] == "-u";
        var info = new ProcessStartInfo(unmount ? "umount" : "mount") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in unmount ? args[1..] : args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no mount program
        }
    }
}
