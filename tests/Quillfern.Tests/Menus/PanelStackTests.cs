/*
 * Follows the topmost panel through events that come from outside it: a scene reload, the window
 * losing focus, an advert, a panel closing and a controller's buttons. Each test brings a headless
 * play scene into a known state, causes the event and runs a few frames before looking. The checks
 * read EventSystem.TopPanel and FocusedButton, the panels' own flags and Time.TimeScale, which is
 * 0 while the game is paused and 1 once it resumes.
 */
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Player;
using Quillfern.Tests.Ads;
using Quillfern.Tests.Game;
using static Quillfern.Tests.Menus.MenuSession;

namespace Quillfern.Tests.Menus;

/// <summary>The open panels as one stack: what a scene load does to it, the window losing focus, and the keys' focus coming back.</summary>
public sealed class PanelStackTests
{
    [Fact]
    public void A_reload_with_the_share_chooser_open_takes_it_away_and_the_next_Back_is_the_new_screens()
    {
        using var s = Loaded();
        var sheet = s.Runtime.GetService<ShareSheet>();
        s.TapOn(s.Find("Canvas/StartPanel/ShareButton"));
        Assert.True(s.RunUntil(() => sheet.Current != null, 1f));
        Assert.Same(s.Find("MenuCanvas/ShareChooser").GetComponent<UiPanel>(), EventSystem.TopPanel);

        s.Manager.Retry();
        // The old scene's panels can be found until the rebuild is done, so the checks on the
        // stack have to wait for it.
        s.RunUntilRebuilt();
        s.Frames(2);
        Assert.Null(sheet.Current);
        Assert.Null(EventSystem.TopPanel);

        Back(s);
        Assert.True(Menu.ExitPanel!.ActiveSelf, "the first Back after the reload went to a chooser no one can see");
        Assert.Equal(0f, Time.TimeScale);
    }

    public enum When { OnTheStartScreen, DuringTheRun, OnTheDeathPanel, AfterAWinBeforeItsPanel, UnderThePausePanel, UnderTheQuitPanel }

    /// <summary>
    /// The flag says whether the level-exit panel must be up after the focus has gone and come
    /// back. That is so during a run, on the death panel and where the pause was already open, but
    /// not on the start screen, after a win or under the quit panel.
    /// </summary>
    [Theory]
    [InlineData(When.OnTheStartScreen, false)]
    [InlineData(When.DuringTheRun, true)]
    [InlineData(When.OnTheDeathPanel, true)]
    [InlineData(When.AfterAWinBeforeItsPanel, false)]
    [InlineData(When.UnderThePausePanel, true)] // it stays, once
    [InlineData(When.UnderTheQuitPanel, false)]
    public void The_window_losing_focus_pauses_a_run_as_Back_would_and_nothing_else(When when, bool paused)
    {
        using var s = Loaded();
        var gm = s.Manager;
        switch (when)
        {
            case When.DuringTheRun:
                s.Tap(GameSession.Centre);
                s.Frames(30);
                break;
            case When.OnTheDeathPanel:
                s.Tap(GameSession.Centre);
                gm.Game_Over(false);
                Assert.True(s.RunUntil(() => gm.diePanel!.ActiveSelf, 3f));
                break;
            case When.AfterAWinBeforeItsPanel:
                s.Tap(GameSession.Centre);
                gm.Game_Over(true);
                s.Frames(10);
                break;
            case When.UnderThePausePanel:
                s.Tap(GameSession.Centre);
                Back(s);
                break;
            case When.UnderTheQuitPanel:
                Back(s);
                break;
        }
        // The quit panel is already open in one of the cases, so its state is remembered here and
        // must be the same afterwards, not simply hidden.
        var quitShown = Menu.ExitPanel!.ActiveSelf;

        s.Runtime.World.BroadcastFocus(false);
        s.Frames(2);
        s.Runtime.World.BroadcastFocus(true); // coming back does not resume by itself
        s.Frames(2);

        Assert.Equal(paused, Menu.levelExitPanel!.ActiveSelf);
        Assert.Equal(quitShown, Menu.ExitPanel.ActiveSelf);
        if (paused)
        {
            Assert.Equal(0f, Time.TimeScale);
            Assert.False(BallController.Instance!.Enabled);
            // A single Back has to close the panel and set time going again. Had the lost focus
            // opened a second pause over the first, one press would not be enough.
            Back(s); // and Back resumes, as from the pause panel
            Assert.False(Menu.levelExitPanel.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void The_window_losing_focus_under_an_advert_leaves_the_advert_to_finish()
    {
        using var a = new AdvertSession();
        a.StartReady();
        var s = a.Game;
        s.Tap(GameSession.Centre);
        s.Frames(10);
        a.Ads.ShowInterstitial();
        s.Frames(2);
        // Makes sure an advert really is on screen before the focus goes; otherwise the check
        // below would pass without having tested anything.
        Assert.NotNull(a.Network.Showing);

        s.Runtime.World.BroadcastFocus(false);
        s.Frames(2);
        Assert.False(Menu.levelExitPanel!.ActiveSelf);
    }

    [Fact]
    public void The_focus_comes_back_to_the_button_that_opened_a_panel_when_it_closes()
    {
        using var s = Loaded();
        var shop = s.Find("Canvas/StartPanel/ShopButton").GetComponent<UiButton>()!;
        s.Press(Key.Tab); // shows the focus on the start screen's first button
        // Tabs on until the shop button has the focus, at most 12 times, so a focus that never
        // gets there ends in the assertion below and not in an endless loop.
        for (var i = 0; i < 12 && EventSystem.FocusedButton != shop; i++) s.Press(Key.Tab);
        Assert.Same(shop, EventSystem.FocusedButton);

        s.Press(Key.Enter);
        s.Frames(12);
        var panel = s.Find("Canvas/ShopPanel");
        Assert.Same(panel.GetComponent<UiPanel>(), EventSystem.TopPanel);
        Assert.True(IsUnder(EventSystem.FocusedButton!.Object, panel), "the focus did not move onto the shop");

        Back(s);
        s.Frames(12);
        Assert.False(panel.ActiveSelf);
        Assert.Same(shop, EventSystem.FocusedButton);
        Assert.False(s.Manager.GameStarted); // nothing pressed TAP TO PLAY on the way
    }

    [Fact]
    public void A_controllers_D_pad_moves_the_focus_and_its_back_button_is_Back()
    {
        using var s = Loaded();
        // The pad is polled, so a press is made of one frame with the button held and one with it
        // released. The release between Back and Down keeps them two separate presses.
        var pad = new Pad();
        s.Runtime.AddInputSource(new VirtualFinger(pad, p => UiQuery.IsFreeForDrag(s.Runtime.World, p), () => s.Runtime.Clock.UnscaledDeltaTime));
        pad.Held = GamepadButtons.Back;
        s.Frames(1);
        pad.Held = GamepadButtons.None;
        s.Frames(1);
        Assert.True(Menu.ExitPanel!.ActiveSelf);

        pad.Held = GamepadButtons.Down;
        s.Frames(1);
        pad.Held = GamepadButtons.None;
        s.Frames(1);
        // The quit panel opened by the first press is still on top, so the focus that Down shows
        // must be on one of its buttons.
        Assert.NotNull(EventSystem.FocusedButton);
        Assert.True(IsUnder(EventSystem.FocusedButton!.Object, Menu.ExitPanel));
    }

    /// <summary>
    /// A controller driven by the test: it reports whatever buttons Held contains at that moment.
    /// </summary>
    private sealed class Pad : IGamepad
    {
        public GamepadButtons Held;

        /// <summary>
        /// Returning true means a controller is there. The stick stays centred and confirm stays
        /// up, so only the buttons can cause anything in the test.
        /// </summary>
        public bool TryRead(out System.Numerics.Vector2 leftStick, out bool confirmHeld)
        {
            leftStick = default;
            confirmHeld = false;
            return true;
        }

        public GamepadButtons ReadButtons() => Held;
    }

}
