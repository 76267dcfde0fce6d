/*
 * Checks what the player is told when a page cannot be opened, using an opener that notes each
 * address and reports failure. One test taps the privacy control on the settings panel, the other
 * wins level 6 and taps Rate on the rate panel. Both put the opener in place before the tap, then
 * expect exactly one address tried and the no-browser toast showing.
 */
using Quillfern.Engine.Platform;
using Quillfern.Engine.Scenes;
using Quillfern.Services;
using Quillfern.Settings;
using Quillfern.Tests.Game;
using static Quillfern.Tests.Menus.MenuSession;

namespace Quillfern.Tests.Menus;

/// <summary>The privacy and store pages on a desktop with no program to open them: the player is told.</summary>
public sealed class PageWithoutBrowserTests
{
    /// <summary>A desktop where nothing can open an address (no xdg-open).</summary>
    private sealed class NoProgramOpener : DesktopOpener
    {
        public List<string> Tried { get; } = new();

        protected override bool Launch(string address)
        {
            Tried.Add(address);
            return false;
        }
    }

    [Fact]
    public void Privacy_policy_says_so_when_no_browser_can_open_the_page()
    {
        using var s = Loaded();
        var opener = new NoProgramOpener();
        Menu.Opener = opener;
        Tap(s, s.Runtime.World.Find("Canvas/SettingsButton")!);
        s.Frames(12);
        Tap(s, Control(s.Manager.settingPanel!, "Card/Privacy"));
        s.Frames(2);
        Assert.Single(opener.Tried);
        Assert.Equal(MenuController.NoBrowserToast, ToastMessage.Instance!.Showing);
    }

    [Fact]
    public void Rate_says_so_when_no_browser_can_open_the_store_page()
    {
        var settings = new GameSettings();
        // The connectivity check is pointed at the loopback address, so its result does not hang
        // on an outside network, and the timeout set below limits it to one second.
        settings.Pages.ConnectivityCheck = "http://127.0.0.1:1/";
        using var s = new GameSession(6, "0\n3 8", settings: settings);
        s.LoadPlayScene();
        var rater = s.Runtime.World.Find("ShareAndRate")!.GetComponent<ShareAndRate>()!;
        rater.CheckTimeoutSeconds = 1f;
        var opener = new NoProgramOpener();
        rater.Opener = opener;
        s.Manager.Game_Over(true);
        Assert.True(s.RunUntil(() => s.Manager.RatePanel!.ActiveSelf, 2f));
        s.Frames(12);
        Tap(s, Control(s.Manager.RatePanel!, "Card/Rate"));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The address is tried only some time after the tap, so frames and real time both have to
        // pass here. If ten seconds go by, the loop ends and Assert.Single fails on the empty
        // list.
        while (opener.Tried.Count == 0 && DateTime.UtcNow < deadline)
        {
            s.Frames(1);
            Thread.Sleep(2);
        }
        s.Frames(2);
        Assert.Single(opener.Tried);
        Assert.Equal(MenuController.NoBrowserToast, ToastMessage.Instance!.Showing);
    }
}
