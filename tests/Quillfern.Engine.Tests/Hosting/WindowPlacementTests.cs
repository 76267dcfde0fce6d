/*
 * Checks WindowPlacement.OnScreens, which takes a saved window rectangle and the screens now
 * present, and gives the rectangle to open with, or null when there is nothing fit to restore.
 * Each row of Cases holds the saved placement, the screens, the expected answer and the reason,
 * which is shown when the row fails.
 */
using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Tests.Hosting;

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement Left = new(0, 0, 1920, 1080);
    /// <summary>
    /// Begins at x 1920, just where Left ends.
    /// </summary>
    private static readonly WindowPlacement Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// A 540 by 960 window centred on Left lies at ((1920 - 540) / 2, (1080 - 960) / 2) = (690,
    /// 60), the answer in the rows where the saved place cannot be reached.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement[], WindowPlacement?, string> Cases => new()
    {
        { new(100, 80, 540, 960), [Left], new(100, 80, 540, 960), "wholly on the screen: as it was" },
        { new(2100, 50, 540, 960), [Left, Right], new(2100, 50, 540, 960), "on the second screen while it is there" },
        { new(2100, 50, 540, 960), [Left], new(690, 60, 540, 960), "the second screen is gone: centred on the first" },
        { new(1700, 900, 540, 960), [Left], new(1700, 900, 540, 960), "mostly off, its title bar still to grab: left where it is" },
        { new(1850, 100, 540, 960), [Left], new(690, 60, 540, 960), "only a sliver of the title bar on screen: brought back" },
        { new(100, -30, 540, 960), [Left], new(690, 60, 540, 960), "title bar above the top of the screen" },
        { new(-5000, -5000, 540, 960), [Left], new(690, 60, 540, 960), "far off every screen" },
        { new(0, 0, 3000, 2000), [Left], new(0, 0, 1920, 1080), "bigger than the screen: shrunk to it" },
        { new(10, 10, 100, 900), [Left], null, "too narrow to be a real window: not restored" },
        { new(10, 10, 540, 960), [], null, "no screen to go by" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_comes_back_where_the_player_can_reach_it(WindowPlacement saved, WindowPlacement[] screens, WindowPlacement? expected, string why) =>
        Assert.True(expected == saved.OnScreens(screens), $"{why}: got {saved.OnScreens(screens)}");
}
