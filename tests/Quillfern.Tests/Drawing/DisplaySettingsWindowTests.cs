/*
 * Starts the real game on a private display with a saved window position and asks xdotool where
 * the window really opened. The settings file has to be in place before the game starts, and the
 * position is read only after the first frame, when the window exists.
 */
using System.Diagnostics;
using Quillfern.TestSupport;

namespace Quillfern.Tests.Drawing;

/// <summary>A player's start in the window with display settings left from another screen.</summary>
public sealed class DisplaySettingsWindowTests
{
    [Theory]
    [InlineData(100, 20, true)]   // where it was left: there again
    [InlineData(3000, 40, false)] // left on a second screen to the right, which this machine does not have
    public async Task The_window_opens_where_it_was_left_unless_that_is_on_no_screen_here(int savedX, int savedY, bool onScreen)
    {
        var root = Directory.CreateTempSubdirectory("qf-placement-").FullName;
        var state = Path.Combine(root, "state");
        var config = Path.Combine(state, "config", "quillfern");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"),
            $"{{ \"Shadows\": \"off\", \"Window\": {{ \"X\": {savedX}, \"Y\": {savedY}, \"Width\": 540, \"Height\": 960 }} }}");
        using var display = TestDisplay.Start();
        await using var game = LiveWindowGame.Start(display.Name, state, Path.Combine(root, "looks"), "--data-dir", Path.Combine(root, "data"));

        await game.WaitForAsync("the first frame", _ => true, TimeSpan.FromSeconds(60));
        var (x, y, w, h) = Geometry(display.Name);

        Assert.Equal((540, 960), (w, h));
        // The window must lie wholly on the 1280 by 1024 screen, so x is at most 740 and y at most
        // 64. A saved (100, 20) fits and must be kept exactly; a saved x of 3000 does not, and
        // there the log line is checked instead of an exact place.
        Assert.InRange(x, 0, 1280 - w);
        Assert.InRange(y, 0, 1024 - h);
        if (onScreen) Assert.Equal((savedX, savedY), (x, y));
        else await game.WaitForLogAsync("is off the screens; it opens at", 1, TimeSpan.FromSeconds(10));
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private static (int X, int Y, int W, int H) Geometry(string display)
    {
        var psi = new ProcessStartInfo("xdotool", ["search", "--onlyvisible", "--name", "^Quillfern$", "getwindowgeometry", "--shell"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        using var p = OutsideTool.Start(psi, "xdotool");
        // With --shell the tool prints lines such as X=100, which become dictionary entries. A
        // missing key or a value that is not a whole number throws, so a failed search ends the
        // test instead of passing as a position.
        var values = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        p.WaitForExit();
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }
}
