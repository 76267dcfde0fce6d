/*
 * Checks which data and state folders AppPaths.Resolve picks from an explicit data folder, the
 * environment and the home folder. For data, the explicit value beats QUILLFERN_DATA_DIR, which
 * beats XDG_DATA_HOME, which beats a folder under home; state goes by XDG_STATE_HOME and then
 * home. An empty string counts as not set.
 */
using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Tests.Hosting;

public sealed class AppPathsTests
{
    [Theory]
    [InlineData(null, null, null, null, "/home/p/.local/share/quillfern", "/home/p/.local/state/quillfern")]
    [InlineData(null, null, "/xdg/data", "/xdg/state", "/xdg/data/quillfern", "/xdg/state/quillfern")]
    [InlineData(null, "/env/data", "/xdg/data", null, "/env/data", "/home/p/.local/state/quillfern")]
    [InlineData("/cli/data", "/env/data", "/xdg/data", null, "/cli/data", "/home/p/.local/state/quillfern")]
    // Relative XDG values are invalid by the XDG rules and are ignored.
    [InlineData(null, null, "relative/data", "relative/state", "/home/p/.local/share/quillfern", "/home/p/.local/state/quillfern")]
    [InlineData("", "", "", "", "/home/p/.local/share/quillfern", "/home/p/.local/state/quillfern")]
    public void Folders_resolve_in_order_of_precedence(string? dataDir, string? envDataDir, string? xdgData, string? xdgState, string expectedData, string expectedState)
    {
        var env = new Dictionary<string, string?>
        {
            ["QUILLFERN_DATA_DIR"] = envDataDir,
            ["XDG_DATA_HOME"] = xdgData,
            ["XDG_STATE_HOME"] = xdgState,
        };
        // The environment comes in as a lookup and home as a plain argument, so no case depends on
        // the machine. The lower-cased name is appended to XDG and home folders, while an explicit
        // folder is used as it stands.
        var paths = AppPaths.Resolve("Quillfern", dataDir, name => env.GetValueOrDefault(name), "/home/p");
        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedState, paths.StateDirectory);
        Assert.Equal(Path.Combine(expectedState, "quillfern.log"), paths.LogFile);
    }
}
