/*
 * Tests each panel of the play scene against the keyboard and against a click beside its card.
 * Session loads a scene in which the panel can appear and Open brings it to the top. The first
 * test takes a State snapshot before and after one press and compares the Diff text with the
 * expected effect in Cases. The second walks the focus with Tab and Down through Visit and
 * compares it with the buttons that ButtonsUnder finds. The order matters: a snapshot taken before
 * Open would count the opening itself as an effect.
 */
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Tests.Game;
using System.Globalization;
using System.Numerics;
using static Quillfern.Tests.Menus.MenuSession;

namespace Quillfern.Tests.Menus;

/// <summary>
/// Every panel of the play scene, open on top, against every key a player might press and a click beside
/// its card: each has exactly one effect on that panel, or none, and nothing under it moves.
/// </summary>
public sealed class PanelKeyTableTests
{
    /// <summary>
    /// AllPanels is built from these values, so a new one joins the focus test by itself, but it
    /// also needs a branch in Open and its own rows in Cases.
    /// </summary>
    public enum Opened { Settings, Win, Death, Rate, LevelExit, Exit, ShareChooser, Shop, ShopPopUp, Gift }

    public enum Press { Back, Enter, Space, Tab, Down, ClickBeside }

    // What the table watches: the panels, whether a run started, a reload, time, the switches and the coins.
    private static readonly string[] Panels =
    [
        "Canvas/settingPanel", "Canvas/winPanel", "Canvas/diePanel", "Canvas/RatePanel", "Canvas/ShopPanel",
        "Canvas/ShopPanel/notEnoughCoinsPopUp", "Canvas/RewardPanel", "Canvas/NoInetenet",
        "MenuCanvas/levelExitPanel", "MenuCanvas/ExitPanel", "MenuCanvas/ShareChooser",
    ];

    /// <summary>
    /// The third value must match the text from Diff exactly, with panels first in the order of
    /// Panels and changed values after them. Pausing from the death panel therefore reads
    /// "+levelExitPanel time=0", and swapping the two halves would fail. An empty string means that
    /// nothing watched has changed. When the scene reloads, the text is "reloaded level=" and the
    /// stored level instead.
    /// </summary>
    public static TheoryData<Opened, Press, string> Cases => new()
    {
        { Opened.Settings, Press.Back, "-settingPanel" },
        { Opened.Settings, Press.Enter, "Sound=0" },      // the first control: the sound switch
        { Opened.Settings, Press.Space, "Sound=0" },
        { Opened.Settings, Press.Tab, "" },               // the first focus key shows the focus where it is
        { Opened.Settings, Press.Down, "" },
        { Opened.Settings, Press.ClickBeside, "" },

        { Opened.Win, Press.Back, "reloaded level=2" },
        { Opened.Win, Press.Enter, "reloaded level=2" },
        { Opened.Win, Press.Space, "reloaded level=2" },
        { Opened.Win, Press.Tab, "" },
        { Opened.Win, Press.Down, "" },
        { Opened.Win, Press.ClickBeside, "" },

        { Opened.Death, Press.Back, "+levelExitPanel time=0" },
        { Opened.Death, Press.Enter, "reloaded level=1" }, // CONTINUE: the advert, then the run goes on from where it broke
        { Opened.Death, Press.Space, "reloaded level=1" },
        { Opened.Death, Press.Tab, "" },
        { Opened.Death, Press.Down, "" },
        { Opened.Death, Press.ClickBeside, "" },

        { Opened.Rate, Press.Back, "" },                  // nothing: the way on is one of its buttons
        { Opened.Rate, Press.Enter, "+winPanel -RatePanel" }, // NOT NOW
        { Opened.Rate, Press.Space, "+winPanel -RatePanel" },
        { Opened.Rate, Press.Tab, "" },
        { Opened.Rate, Press.Down, "" },
        { Opened.Rate, Press.ClickBeside, "" },

        { Opened.LevelExit, Press.Back, "-levelExitPanel time=1" },
        { Opened.LevelExit, Press.Enter, "-levelExitPanel time=1" }, // RESUME
        { Opened.LevelExit, Press.Space, "-levelExitPanel time=1" },
        { Opened.LevelExit, Press.Tab, "" },
        { Opened.LevelExit, Press.Down, "" },
        { Opened.LevelExit, Press.ClickBeside, "" },

        { Opened.Exit, Press.Back, "-ExitPanel time=1" },
        { Opened.Exit, Press.Enter, "-ExitPanel time=1" },   // STAY
        { Opened.Exit, Press.Space, "-ExitPanel time=1" },
        { Opened.Exit, Press.Tab, "" },
        { Opened.Exit, Press.Down, "" },
        { Opened.Exit, Press.ClickBeside, "" },

        { Opened.ShareChooser, Press.Back, "-ShareChooser" },
        { Opened.ShareChooser, Press.Enter, "-ShareChooser" }, // COPY LINK
        { Opened.ShareChooser, Press.Space, "-ShareChooser" },
        { Opened.ShareChooser, Press.Tab, "" },
        { Opened.ShareChooser, Press.Down, "" },
        { Opened.ShareChooser, Press.ClickBeside, "" },

        { Opened.Shop, Press.Back, "-ShopPanel" },
        { Opened.Shop, Press.Enter, "+notEnoughCoinsPopUp" }, // the first texture, locked, with no coins
        { Opened.Shop, Press.Space, "+notEnoughCoinsPopUp" },
        { Opened.Shop, Press.Tab, "" },
        { Opened.Shop, Press.Down, "" },
        { Opened.Shop, Press.ClickBeside, "" },

        { Opened.ShopPopUp, Press.Back, "-notEnoughCoinsPopUp" },
        { Opened.ShopPopUp, Press.Enter, "-notEnoughCoinsPopUp" }, // OK
        { Opened.ShopPopUp, Press.Space, "-notEnoughCoinsPopUp" },
        { Opened.ShopPopUp, Press.Tab, "" },
        { Opened.ShopPopUp, Press.Down, "" },
        { Opened.ShopPopUp, Press.ClickBeside, "" },

        { Opened.Gift, Press.Back, "+ExitPanel time=0" }, // the start screen's question, over the gift
        { Opened.Gift, Press.Enter, "coins+100" },        // CLAIM
        { Opened.Gift, Press.Space, "coins+100" },
        { Opened.Gift, Press.Tab, "" },
        { Opened.Gift, Press.Down, "" },
        { Opened.Gift, Press.ClickBeside, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_or_a_click_beside_the_card_has_one_effect_on_the_top_panel_or_none(Opened opened, Press press, string effect)
    {
        using var s = Session(opened);
        // The settings button lies under the opened panel, so a click that fell through would
        // press it and show up in the effect. Its pixel is worked out before the panel opens.
        var beside = PixelOf(s, s.Find("Canvas/SettingsButton"));
        Open(s, opened);
        var top = EventSystem.TopPanel;
        Assert.NotNull(top);
        var before = State(s);
        // The load count is also read after Open, so only a load caused by the press itself counts
        // as a reload.
        var loads = s.Runtime.Scenes.LoadCount;

        switch (press)
        {
            case Press.Back: s.Press(Engine.Input.Key.Escape); break;
            case Press.Enter: s.Press(Engine.Input.Key.Enter); break;
            case Press.Space: s.Press(Engine.Input.Key.Space); break;
            case Press.Tab: s.Press(Engine.Input.Key.Tab); break;
            case Press.Down: s.Press(Engine.Input.Key.Down); break;
            case Press.ClickBeside: s.Tap(beside); break;
        }
        s.Frames(12); // fades run their course

        // After a reload the panels belong to a freshly built scene, so comparing them with the
        // old snapshot would say little. The stored level tells the outcomes apart: 2 after a win,
        // still 1 when the player continues after a death.
        var reloaded = s.Runtime.Scenes.LoadCount != loads;
        Assert.Equal(effect, reloaded ? $"reloaded level={Preferences.GetInt(PrefKeys.CurrentLevel, 1)}" : Diff(before, State(s)));
        // Both keys expect an empty effect, which a key that was ignored would give as well. This
        // check proves that the press did reach the focus.
        if (press is Press.Tab or Press.Down)
        {
            // The focus shows, and it is on the top panel.
            var focused = EventSystem.FocusedButton;
            Assert.NotNull(focused);
            Assert.True(IsUnder(focused.Object, top.Object), $"focus on {focused.Object.Name}, outside {top.Object.Name}");
        }
    }

    public static TheoryData<Opened> AllPanels => new(Enum.GetValues<Opened>());

    [Theory]
    [MemberData(nameof(AllPanels))]
    public void Tab_and_the_arrows_reach_every_button_of_the_top_panel_and_nothing_under_it(Opened opened)
    {
        using var s = Session(opened);
        Open(s, opened);
        var top = EventSystem.TopPanel!;
        var buttons = ButtonsUnder(top.Object);
        Assert.NotEmpty(buttons);

        // One press more than there are buttons makes a full round visible. With three buttons the
        // list has four entries, and the fourth must be the first button again.
        var byTab = Visit(s, Engine.Input.Key.Tab, buttons.Count + 1);
        Assert.All(byTab, b => Assert.True(IsUnder(b.Object, top.Object), $"{b.Object.Name} is not on {top.Object.Name}"));
        // Compared as sets, so the order of the round does not matter, but a button left out or an
        // extra one fails the test.
        Assert.Equal(buttons.ToHashSet(), byTab.ToHashSet());
        Assert.Same(byTab[0], byTab[^1]); // round and back to the start

        // Down goes down a column and on round the panel in reading order at its foot.
        var byArrows = Visit(s, Engine.Input.Key.Down, buttons.Count * 2);
        // The arrows may pass a button more than once, so this walk is held only to staying on the
        // panel and, where there are at least two buttons, to moving on the second press.
        Assert.All(byArrows, b => Assert.True(IsUnder(b.Object, top.Object), $"{b.Object.Name} is not on {top.Object.Name}"));
        if (buttons.Count > 1) Assert.NotSame(byArrows[0], byArrows[1]);
        Assert.Same(top, EventSystem.TopPanel); // moving the focus pressed nothing
    }

    /// <summary>Presses the key <paramref name="times"/> times (after one that shows the focus) and lists where the focus went.</summary>
    private static List<UiButton> Visit(GameSession s, Key key, int times)
    {
        // The first press only shows the focus where it already is, and that button becomes entry
        // 0. The loop adds one entry for each further press, so the list holds as many entries as
        // there were presses.
        s.Press(key);
        var seen = new List<UiButton> { EventSystem.FocusedButton! };
        for (var i = 0; i < times - 1; i++)
        {
            s.Press(key);
            seen.Add(EventSystem.FocusedButton!);
        }
        return seen;
    }

    /// <summary>
    /// Collects the buttons the focus is expected to reach by walking down from the panel through
    /// its active children. This list is the yardstick for the Tab walk, so its rules have to match
    /// those of the focus.
    /// </summary>
    private static List<UiButton> ButtonsUnder(SceneObject panel)
    {
        var found = new List<UiButton>();
        void Walk(SceneObject o)
        {
            // A hidden object drops out together with its whole subtree. If the panel itself were
            // hidden, the list would be empty and Assert.NotEmpty would fail.
            if (!o.ActiveSelf) return;
            // A panel nested inside this one keeps its buttons to itself. The shop's pop-up lies
            // under the shop, for example, and its OK button must not count as one of the shop's.
            // The starting panel is exempt, or the walk would end at once.
            if (o != panel && o.GetComponent<UiPanel>() != null) return;
            if (o.GetComponent<UiButton>() is { IsInteractable: true } b) found.Add(b);
            foreach (var c in o.Transform.Children) Walk(c.Object);
        }
        Walk(panel);
        return found;
    }

    /// <summary>The play scene loaded where <paramref name="opened"/> can be reached: level 6 rates the game, a first start brings the gift.</summary>
    private static GameSession Session(Opened opened)
    {
        // The stored time has to be deleted after the session is made and before the scene loads,
        // because the gift comes up during the load and Open does nothing to bring it.
        var s = new GameSession(level: opened == Opened.Rate ? 6 : 1, catalogue: "0\n3 8\n3 8\n3 8\n3 8\n3 8\n3 8");
        if (opened == Opened.Gift) Preferences.DeleteKey(PrefKeys.LastTime);
        s.LoadPlayScene();
        return s;
    }

    /// <summary>
    /// Brings the panel up the way play would where that is practical, and calls the manager
    /// directly for the end of a run. Panels that appear after a delay are waited for with
    /// RunUntil, and the assertion stops the test there if one never comes. The closing 12 frames
    /// let the fades finish, so the caller's snapshot sees a settled screen.
    /// </summary>
    internal static void Open(GameSession s, Opened opened)
    {
        var gm = s.Manager;
        switch (opened)
        {
            case Opened.Settings:
                gm.SettingBtn();
                break;
            case Opened.Win:
                s.Tap(GameSession.Centre);
                gm.Game_Over(true);
                Assert.True(s.RunUntil(() => gm.winPanel!.ActiveSelf, 4f));
                break;
            case Opened.Death:
                s.Tap(GameSession.Centre);
                gm.Game_Over(false);
                Assert.True(s.RunUntil(() => gm.diePanel!.ActiveSelf, 3f));
                break;
            case Opened.Rate:
                // The steps are the same as for Win. Only the level chosen in Session decides that
                // the rate panel comes first, with the win panel following once it is answered.
                s.Tap(GameSession.Centre);
                gm.Game_Over(true);
                Assert.True(s.RunUntil(() => gm.RatePanel!.ActiveSelf, 4f));
                break;
            case Opened.LevelExit:
                s.Tap(GameSession.Centre);
                s.Frames(12);
                // Escape leads to two different panels. After a tap has started the run it opens
                // the level-exit panel, while on the start screen, as in the next case, it opens
                // the exit panel.
                s.Press(Engine.Input.Key.Escape);
                break;
            case Opened.Exit:
                s.Press(Engine.Input.Key.Escape);
                break;
            case Opened.ShareChooser:
                s.TapOn(s.Find("Canvas/StartPanel/ShareButton"));
                Assert.True(s.RunUntil(() => s.Find("MenuCanvas/ShareChooser").ActiveSelf, 1f));
                break;
            case Opened.Shop:
                s.TapOn(s.Find("Canvas/StartPanel/ShopButton"));
                break;
            case Opened.ShopPopUp:
                s.TapOn(s.Find("Canvas/StartPanel/ShopButton"));
                s.Frames(12);
                // With no coins, choosing a locked texture cannot end in a purchase, so the pop-up
                // is sure to be the answer. The coins are set before the texture is chosen because
                // the choice is what checks them.
                Preferences.SetInt(Keeper.coinPref, 0);
                s.Runtime.World.FindFirst<StoreManager>()!.ManageTextures(LockedTexture());
                break;
            case Opened.Gift:
                break;
        }
        s.Frames(12);
    }

    /// <summary>
    /// Finds the lowest locked texture from 1 to 19. Throwing when there is none makes a broken
    /// setup fail here and not later as a pop-up that never came.
    /// </summary>
    private static int LockedTexture()
    {
        for (var i = 1; i < 20; i++)
            if (Keeper.IsTextureLocked(i)) return i;
        throw new InvalidOperationException("Every texture is open.");
    }

    /// <summary>
    /// Reads the canvas from the root of the object's tree, so it works only for controls whose
    /// topmost object carries the Canvas.
    /// </summary>
    private static Vector2 PixelOf(GameSession s, SceneObject o)
    {
        var canvas = o.Transform.Root.Object.GetComponent<Canvas>()!;
        return canvas.CanvasToPixel(o.GetComponent<UiRect>()!.Rect.Center);
    }

    /// <summary>
    /// Turns everything watched into text so that Diff can compare entries with plain string
    /// inequality. Numbers use the invariant culture because they end up in the expected effects,
    /// where a local decimal sign would break the match. A panel counts as shown by its own flag,
    /// whatever the state of its parents.
    /// </summary>
    private static Dictionary<string, string> State(GameSession s)
    {
        var state = new Dictionary<string, string>();
        foreach (var path in Panels) state[path] = s.Find(path).ActiveSelf ? "shown" : "hidden";
        state["started"] = s.Manager.GameStarted.ToString();
        state["time"] = Time.TimeScale.ToString(CultureInfo.InvariantCulture);
        state["Sound"] = Preferences.GetInt(PrefKeys.Sound, 1).ToString(CultureInfo.InvariantCulture);
        state["Viberation"] = Preferences.GetInt(PrefKeys.Vibration, 1).ToString(CultureInfo.InvariantCulture);
        state["coins"] = Keeper.GetCoins().ToString(CultureInfo.InvariantCulture);
        // Two signs of an advert are folded into one entry, so either of them changing from the
        // state before is reported as "advert".
        state["advert"] = (s.Runtime.IsGameCovered || s.Manager._is_ads_showing).ToString();
        return state;
    }

    /// <summary>"+name" for a panel shown, "-name" for one hidden, "key=value" for a change, "coins+n", "advert", "started".</summary>
    private static string Diff(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        var parts = new List<string>();
        // Only the part after the last slash is reported, so
        // "Canvas/ShopPanel/notEnoughCoinsPopUp" gives "+notEnoughCoinsPopUp" when it appears.
        // Last parts must stay unique within Panels, or two panels would read the same.
        foreach (var path in Panels)
            if (before[path] != after[path]) parts.Add((after[path] == "shown" ? "+" : "-") + path[(path.LastIndexOf('/') + 1)..]);
        foreach (var key in new[] { "time", "Sound", "Viberation" })
            if (before[key] != after[key]) parts.Add($"{key}={after[key]}");
        // The format always writes the sign: going from 0 to 100 gives "coins+100", and from 100
        // to 40 "coins-60". Zero has no form of its own and cannot get here, since the amounts
        // differ.
        if (before["coins"] != after["coins"])
            parts.Add($"coins{int.Parse(after["coins"], CultureInfo.InvariantCulture) - int.Parse(before["coins"], CultureInfo.InvariantCulture):+#;-#}");
        if (before["advert"] != after["advert"]) parts.Add("advert");
        if (before["started"] != after["started"]) parts.Add("started");
        return string.Join(" ", parts);
    }
}
