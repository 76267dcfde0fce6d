/*
 * Checks how much of a 540 by 960 window the headless game draws in while the network's banner is
 * loading, showing, hidden or unable to fill. Each test builds its own GameSession, sets the
 * window size before the play scene loads, then steps frames and reads Runtime.Screen. Layout
 * turns the screen size and the shown buttons into one string, so a single equality check catches
 * a move of any of them.
 */
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Ads;

/// <summary>The banner arrives a while after each load; nothing of the game may move when it does.</summary>
public sealed class BannerStripTests
{
    [Fact]
    public void Every_button_and_the_view_stay_where_the_first_frame_put_them_when_the_banner_arrives_and_over_a_reload()
    {
        using var s = new GameSession(level: 1, catalogue: "0\n3 8");
        var network = s.Runtime.GetService<HouseAdNetwork>();
        s.Runtime.SetWindowSize(540, 960); // as the window host does before each frame

        s.Runtime.Scenes.LoadImmediately(GameManager.PlaySceneName);
        s.Frames(1);
        Assert.Null(network.VisibleBanner); // the banner is still loading
        // Taken while no banner is visible; the arrival and the reload below are both held against
        // this one string.
        var first = Layout(s);
        Assert.True(s.Runtime.Screen.Height < 960, "the banner's strip is kept from the first frame");

        Assert.True(s.RunUntil(() => network.VisibleBanner != null, 5f), "the banner never arrived");
        s.Frames(1);
        Assert.Equal(first, Layout(s));

        s.Manager.Retry();
        s.Frames(2); // the reload, then the new scene's first frame
        Assert.Equal(first, Layout(s));
        Assert.True(s.RunUntil(() => network.VisibleBanner != null, 5f));
        s.Frames(1);
        Assert.Equal(first, Layout(s));
    }

    [Fact]
    public void A_hidden_banner_gives_its_strip_back()
    {
        using var s = new GameSession(level: 1, catalogue: "0\n3 8");
        var network = s.Runtime.GetService<HouseAdNetwork>();
        s.Runtime.SetWindowSize(540, 960);
        s.LoadPlayScene();
        Assert.True(s.RunUntil(() => network.VisibleBanner != null, 5f));
        // The strip is the window height less the drawing height: a drawing height of 900 would
        // give 60, inside the accepted 40 to 120.
        var kept = 960 - s.Runtime.Screen.Height;
        Assert.InRange(kept, 40, 120);
        Assert.Equal(kept, network.ReservedBottomPixels(540, 960));
        Assert.Equal((540, 960), network.WindowSize);

        Quillfern.Ads.AdManager.Instance!.bannerView!.Hide();
        s.Frames(1);
        Assert.Equal(960, s.Runtime.Screen.Height);
    }

    [Fact]
    public void A_network_set_to_fill_nothing_keeps_no_strip_for_a_banner_that_cannot_come()
    {
        using var s = new GameSession(level: 1, catalogue: "0\n3 8", settings: new Quillfern.Settings.GameSettings { Ads = { FillRate = 0 } });
        s.Runtime.SetWindowSize(540, 960);
        s.LoadPlayScene();
        // A banner object does exist here, so the full height below comes from the fill rate and
        // not from a banner that was never requested.
        Assert.NotEmpty(s.Runtime.GetService<HouseAdNetwork>().LiveBanners);
        Assert.Equal(960, s.Runtime.Screen.Height);
    }

    /// <summary>The game's drawing area and every shown button's rectangle in window pixels.</summary>
    private static string Layout(GameSession s)
    {
        var lines = new List<string> { $"screen {s.Runtime.Screen.Width}x{s.Runtime.Screen.Height}" };
        foreach (var button in s.Runtime.World.FindAll<UiButton>())
        {
            // A button under an inactive parent is left out, so a panel that opens or closes
            // between two calls changes the string just as a move does.
            if (!button.Object.ActiveInHierarchy || button.GetComponent<UiRect>() is not { } rect) continue;
            var canvas = CanvasOf(button.Object);
            var r = rect.Rect;
            var a = canvas.CanvasToPixel(r.Min);
            var b = canvas.CanvasToPixel(r.Max);
            // One decimal is kept, so rounding noise far below a pixel does not count as a move.
            lines.Add($"{Path(button.Object)} {a.X:0.#},{b.Y:0.#} {b.X:0.#},{a.Y:0.#}");
        }
        // The screen line is one of these, so more than five lines means at least five buttons;
        // without this an empty scene would compare equal to itself.
        Assert.True(lines.Count > 5, "too few buttons to compare");
        // Sorting makes the string independent of the order in which the world lists its buttons,
        // which need not be the same after a reload.
        lines.Sort(StringComparer.Ordinal);
        return string.Join("\n", lines);
    }

    private static Canvas CanvasOf(SceneObject o)
    {
        // Starts at the object itself and climbs, so the nearest canvas wins.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) return c;
        throw new InvalidOperationException($"{o.Name} is on no canvas.");
    }

    private static string Path(SceneObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.Object) + "/" + o.Name;
}
