using Quillfern.Engine.Storage;
using Quillfern.Progress;

namespace Quillfern.Tests.Cli;

/// <summary>
/// A folder option given an empty or blank value (a script's unset variable) is a usage error, and the
/// player's own folder, which an empty value used to mean, is left exactly as it was.
/// </summary>
public sealed class BlankFolderOptionTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string DefaultFolder => Path.Combine(_sandbox.Root, "xdg-data", "quillfern");

    [Theory]
    [InlineData("data", "reset", "--yes", "--data-dir", "")]
    [InlineData("data", "reset", "--yes", "--data-dir", "   ")]
    [InlineData("data", "reset", "--yes", "--data-dir=")]
    [InlineData("data", "reset", "--yes", "--data-dir:\t")]
    [InlineData("--data-dir", "", "data", "reset", "--yes")]
    [InlineData("data", "show", "--data-dir", "")]
    [InlineData("--headless", "--frames", "3", "--data-dir", "")]
    [InlineData("--data-dir=", "--headless", "--frames", "3")] // not a folder named "--headless"
    [InlineData("notifications", "list", "--data-dir", " ")]
    [InlineData("levels", "build", "--level", "2", "--data-dir", "")]
    public void An_empty_or_blank_data_folder_is_a_usage_error_that_leaves_the_players_folder_alone(params string[] args)
    {
        using (var store = PreferenceStore.Open(DefaultFolder)) store.SetInt(Keeper.coinPref, 4321);

        var (code, output, error) = _sandbox.Run("", args);

        Assert.Equal(2, code);
        Assert.Contains("--data-dir was given an empty folder name", error);
        Assert.Equal("", output);
        using (var store = PreferenceStore.Open(DefaultFolder)) Assert.Equal(4321, store.GetInt(Keeper.coinPref));
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "--headless")));
    }
}
