/*
 * Drives the start, rate and win panels through a GameSession and asserts which addresses were
 * opened, what reached the clipboard and whether a rating was recorded. Session puts the check
 * address and store page into the settings before the scene loads, ToRatePanel wins the level, and
 * RateAndWait taps the rate button and waits for an opened address. Panels and toasts advance with
 * game frames, but the online check finishes in real time, so RunUntilReal steps frames against a
 * wall-clock deadline. Tests that use LoopbackPages keep the session in an inner block, so it is
 * disposed before the servers are.
 */
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Scenes;
using Quillfern.Settings;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Progress;
using Quillfern.Services;
using Quillfern.Tests.Game;
using static Quillfern.Tests.Menus.MenuSession;

namespace Quillfern.Tests.Menus;

/// <summary>The share chooser and the rate panel's online check, against real servers on loopback.</summary>
public sealed class ShareAndRateTests
{
    private const string Store = PageSettings.DefaultStorePage;

    /// <summary>
    /// A null check or store leaves that page as GameSettings has it. The timeout is set last
    /// because Rater finds its component in the loaded scene and has nothing to find before
    /// LoadPlayScene.
    /// </summary>
    private static GameSession Session(int level, Uri? check = null, float timeout = 5f, string? store = null)
    {
        var settings = new GameSettings();
        if (check != null) settings.Pages.ConnectivityCheck = check.AbsoluteUri;
        if (store != null) settings.Pages.StorePage = store;
        var s = new GameSession(level, "0\n3 8", settings: settings);
        s.LoadPlayScene();
        Rater.CheckTimeoutSeconds = timeout;
        return s;
    }

    /// <summary>
    /// Looked up again on each use through the current runtime, so it follows the scene that is
    /// loaded now and not one from an earlier session.
    /// </summary>
    private static ShareAndRate Rater => Quillfern.Engine.Core.Runtime.Current.World.Find("ShareAndRate")!.GetComponent<ShareAndRate>()!;

    /// <summary>
    /// The cast needs the session to have registered a RecordingOpener as its DesktopOpener. The
    /// list gathers mail drafts as well as store pages.
    /// </summary>
    private static IReadOnlyList<string> Opened(GameSession s) => ((RecordingOpener)s.Runtime.GetService<DesktopOpener>()).Opened;

    /// <summary>Wins a rate level unrated and waits for the rate panel.</summary>
    private static void ToRatePanel(GameSession s)
    {
        // Needs a level that offers a rating, such as 6 or 14, with RateDone not yet set to 1;
        // otherwise the win panel comes up instead and the wait ends in a failed assertion.
        s.Manager.Game_Over(true);
        Assert.True(s.RunUntil(() => s.Manager.RatePanel!.ActiveSelf, 2f));
        s.Frames(12);
    }

    private static void RateAndWait(GameSession s)
    {
        // The store page opens whether the check passes or fails, so a first entry in Opened marks
        // the end of both cases. The session must not have opened anything before this, or the
        // wait ends at once. Ten seconds leaves room for the default check timeout of 5.
        Tap(s, Control(s.Manager.RatePanel!, "Card/Rate"));
        Assert.True(RunUntilReal(s, () => Opened(s).Count > 0, TimeSpan.FromSeconds(10)));
    }

    // The check runs on the network's clock, not the game's: frames until it is done, in real time.
    private static bool RunUntilReal(GameSession s, Func<bool> done, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        // The condition is tested before the deadline, so one that already holds returns true
        // without stepping a frame, and one that comes true in the last frame still counts.
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            s.Frames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    private static SceneObject Chooser(GameSession s) =>
        s.Runtime.World.Find("ShareSheet")!.GetComponent<ShareChooser>()!.Panel!;

    [Fact]
    public void The_share_button_opens_the_chooser_with_exactly_the_game_and_its_store_address()
    {
        using var s = Session(1);
        var sheet = s.Runtime.GetService<ShareSheet>();
        Tap(s, Control(s.Manager.StartPanel!, "ShareButton"));
        // The request is compared as a whole, so a change to the title, the type, the subject or
        // the text fails here.
        Assert.Equal(new ShareChooserRequest("Share Via", new ShareIntent("text/plain", "Quillfern", Store)), sheet.Current);
        var chooser = Chooser(s);
        Assert.True(chooser.ActiveSelf);
        Assert.Equal("Share Via", Control(chooser, "Sheet/Title").GetComponent<Quillfern.Engine.UI.UiText>()!.Text);
        Assert.Equal(1, Clicks(s));
        Assert.False(s.Manager.GameStarted); // the tap went to the button, not the start panel under it
    }

    [Fact]
    public void A_desktop_store_address_from_the_settings_is_what_the_share_sends_and_the_rate_button_opens()
    {
        // Differs from the default store page, so finding it in both the share text and the opened
        // address shows that both read the settings.
        const string desktopStore = "https://flathub.example/apps/com.quillfern.game";
        // The online check goes to a closed port on loopback: the store page opens all the same.
        using var s = Session(6, new Uri("http://127.0.0.1:9/"), store: desktopStore);
        var sheet = s.Runtime.GetService<ShareSheet>();
        Tap(s, Control(s.Manager.StartPanel!, "ShareButton"));
        Assert.Equal(desktopStore, sheet.Current!.Intent.Text);
        // Ends the share by hand, request and panel both, so the level is won with no chooser
        // open.
        sheet.Cancel();
        Chooser(s).SetActive(false);
        ToRatePanel(s);
        RateAndWait(s);
        Assert.Equal(new[] { desktopStore }, Opened(s));
    }

    [Fact]
    public void Copying_the_link_puts_the_store_address_on_the_clipboard_with_a_toast()
    {
        using var s = Session(1);
        Tap(s, Control(s.Manager.StartPanel!, "ShareButton"));
        Tap(s, Control(Chooser(s), "Sheet/Copy"));
        Assert.Equal(Store, ((MemoryClipboard)s.Runtime.GetService<IClipboard>()).Text);
        Assert.Equal(ShareChooser.CopiedToast, ToastMessage.Instance!.Showing);
        Assert.False(Chooser(s).ActiveSelf);
        // Runs a tenth of a second past the toast's short duration, so the toast has to end by
        // itself.
        s.Host.RunSeconds(ToastMessage.ShortSeconds + 0.1f);
        Assert.Null(ToastMessage.Instance.Showing);
    }

    [Fact]
    public void Mailing_the_link_opens_an_encoded_draft_and_back_closes_the_chooser_first()
    {
        using var s = Session(1);
        Tap(s, Control(s.Manager.StartPanel!, "ShareButton"));
        Back(s);
        Assert.False(Chooser(s).ActiveSelf);
        Assert.False(Menu.ExitPanel!.ActiveSelf); // the chooser took that Back
        // Back closed the chooser, so it has to be opened again before the mail button can be
        // tapped.
        Tap(s, Control(s.Manager.StartPanel!, "ShareButton"));
        Tap(s, Control(Chooser(s), "Sheet/Email"));
        Assert.Equal("mailto:?subject=Quillfern&body=" + Uri.EscapeDataString(Store), Assert.Single(Opened(s)));
    }

    [Fact]
    public async Task Rating_with_a_working_check_records_it_opens_the_store_and_fades_back_on_focus()
    {
        await using var pages = await LoopbackPages.StartAsync();
        {
            using var s = Session(6, pages.Ok);
            ToRatePanel(s);
            RateAndWait(s);
            Assert.Equal(1, Preferences.GetInt(PrefKeys.RateDone));
            Assert.Equal(new[] { Store }, Opened(s));
            Assert.True(pages.BytesServed < 1024 * 1024); // the endless body was not read

            // Losing focus must leave the rate panel alone; regaining it after a good check starts
            // the change to the win panel, which has to be complete 12 frames later.
            s.Runtime.World.BroadcastFocus(false);
            s.Frames(2);
            Assert.True(s.Manager.RatePanel!.ActiveSelf);
            s.Runtime.World.BroadcastFocus(true);
            s.Frames(12);
            Assert.False(s.Manager.RatePanel.ActiveSelf);
            Assert.True(s.Manager.winPanel!.ActiveSelf);
            Assert.True(s.Manager.Iswinpanelopen);
        }
    }

    /// <summary>
    /// Each name is turned into a LoopbackPages address by the switch in the test below. A name
    /// without an arm of its own falls through to Silent, so a new kind needs a new arm.
    /// </summary>
    public static TheoryData<string> FailingChecks => new() { "dead", "missing", "silent" };

    [Theory]
    [MemberData(nameof(FailingChecks))]
    public async Task Rating_without_a_connection_leaves_it_unrecorded_still_opens_the_store_and_stays_on_focus(string kind)
    {
        await using var pages = await LoopbackPages.StartAsync();
        {
            var check = kind switch { "dead" => pages.Dead, "missing" => pages.Missing, _ => pages.Silent };
            // Half a second instead of the default 5 keeps a check that gets no answer from
            // holding up the test.
            using var s = Session(6, check, timeout: 0.5f);
            ToRatePanel(s);
            RateAndWait(s);
            Assert.Equal(0, Preferences.GetInt(PrefKeys.RateDone));
            Assert.Equal(new[] { Store }, Opened(s));
            // The same focus event that closes the panel after a good check must change nothing
            // here, because the check failed.
            s.Runtime.World.BroadcastFocus(true);
            s.Frames(12);
            Assert.True(s.Manager.RatePanel!.ActiveSelf);
            Assert.False(s.Manager.winPanel!.ActiveSelf);
        }
    }

    [Fact]
    public async Task Focus_regained_with_the_rate_panel_hidden_does_nothing_even_after_a_good_check()
    {
        await using var pages = await LoopbackPages.StartAsync();
        {
            using var s = Session(2, pages.Ok);
            // Called directly because the level has not been won, so there is no visible rate
            // button to tap.
            Rater.RateUs();
            Assert.True(RunUntilReal(s, () => Opened(s).Count > 0, TimeSpan.FromSeconds(10)));
            // Rules out a failed check as the reason why the win panel stays away: what differs
            // from the earlier test is that the rate panel is hidden.
            Assert.True(Rater.RateCheckSucceeded);
            s.Runtime.World.BroadcastFocus(true);
            s.Frames(12);
            Assert.False(s.Manager.winPanel!.ActiveSelf);
            Assert.False(s.Manager.Iswinpanelopen);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(14)]
    [InlineData(27)]
    [InlineData(40)]
    [InlineData(55)]
    public void Once_rated_the_rate_levels_show_the_win_panel(int level)
    {
        using var s = Session(level);
        // Set after the scene has loaded and before the win, so the choice of panel must follow
        // the preference as it stands when the level ends.
        Preferences.SetInt(PrefKeys.RateDone, 1);
        s.Manager.Game_Over(true);
        Assert.True(s.RunUntil(() => s.Manager.winPanel!.ActiveSelf, 3f));
        Assert.False(s.Manager.RatePanel!.ActiveSelf);
    }

    [Fact]
    public void Skip_goes_to_the_win_panel_and_leaves_the_rating_unrecorded()
    {
        using var s = Session(14);
        ToRatePanel(s);
        Tap(s, Control(s.Manager.RatePanel!, "Card/Skip"));
        s.Frames(12);
        Assert.False(s.Manager.RatePanel!.ActiveSelf);
        Assert.True(s.Manager.winPanel!.ActiveSelf);
        // Stricter than comparing the value with 0: skipping must not store the key at all.
        Assert.False(Preferences.HasKey(PrefKeys.RateDone));
    }

    [Fact]
    public async Task A_toast_asked_for_from_another_thread_shows_through_the_main_thread_queue()
    {
        using var s = Session(1);
        var toast = ToastMessage.Instance!;
        await Task.Run(() => toast.showToastOnUiThread("Hello from elsewhere"));
        Assert.Null(toast.Showing); // not drawn from the other thread
        // Awaiting the task means the call has already returned, so the toast must be waiting as
        // the one queued action; the next frame runs it.
        Assert.Equal(1, s.Runtime.MainThread.Count);
        s.Frames(1);
        Assert.Equal("Hello from elsewhere", toast.Showing);
    }
}
