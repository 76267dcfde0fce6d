/*
 * Fits menu controls into panels that already hang on the GameManager, and builds the overlays
 * that stand above them: two exit confirmations, the share chooser and the toast. Build is the
 * main entry: it wires services into the ShareAndRate it is given, creates the MenuController,
 * then hands both to the private builders as targets for buttons. Presses are bound by component
 * and method name, so the builders themselves hold no game logic. PlayInterface must have stored
 * its panels on the GameManager first; it calls BuildStar earlier still, while making the rate
 * panel. BuildMessaging is separate and shares nothing with the rest.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Settings;
using Quillfern.Engine.UI;
using Quillfern.Engine.Web;
using Quillfern.Game;
using Quillfern.Services;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>
/// The menus of the play scene: the switches and privacy button in the settings, the level-exit and
/// exit confirmations, the share buttons and chooser, the rate button, the star and the toast.
/// </summary>
internal static class MenuInterface
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Off = Color.FromHex("#ADB5BD");
    /// <summary>
    /// Made at first use and then shared by the outline and the fill in BuildStar. At 160 pixels a
    /// side and 16 samples a pixel it costs 409,600 polygon tests, so generating it again for each
    /// image would be wasteful.
    /// </summary>
    private static readonly Lazy<Texture> Star = new(() =>
    {
        var t = MakeStar(160);
        // With repeat off, sampling at one edge does not blend in texels from the opposite edge.
        t.Repeat = false;
        return t;
    });

    /// <summary>
    /// Needs gm.settingPanel to be set, since it is used without a null check. The start, win and
    /// rate panels may be absent, and their extra buttons are then left out.
    /// </summary>
    public static void Build(SceneBuilder b, GameManager gm, ShareAndRate rater, SceneObject settingsButton)
    {
        var runtime = Runtime.Current;
        // A missing GameSettings is replaced by a fresh one, so that the page addresses can be
        // read below. The opener and the share sheet get no replacement and are handed on as null
        // when they are not registered.
        var settings = runtime.TryGetService<GameSettings>() ?? new GameSettings();
        var opener = runtime.TryGetService<DesktopOpener>();
        var sheet = runtime.TryGetService<ShareSheet>();

        rater.StoreAddress = settings.Pages.StorePage;
        rater.ConnectivityCheck = settings.Pages.ConnectivityCheck;
        rater.Opener = opener;
        rater.Sheet = sheet;
        rater.Web = runtime.TryGetService<WebGetService>() ?? new WebGetService();

        var menuObject = b.Create("MenuController");
        var menu = menuObject.AddComponent<MenuController>(m =>
        {
            m.PrivacyPage = settings.Pages.PrivacyPage;
            m.Opener = opener;
        });
        // The settings do not stop time, so they are offered only on the start screen.
        menuObject.AddComponent<StartScreenOnly>(s => s.Target = settingsButton);

        FillSettings(gm.settingPanel!, menu, runtime);
        AddShareButtons(gm, rater);
        AddRateButton(gm, rater);

        // The confirmations and the chooser stand above every panel of the game, whoever built it.
        var menuCanvas = b.Create("MenuCanvas");
        menuCanvas.AddComponent<Canvas>(c => c.SortOrder = 50);
        // Both confirmations bind their buttons to the MenuController, so they can only be built
        // once it exists; the panels are then stored back into it.
        menu.levelExitPanel = BuildLevelExit(menuCanvas, menu);
        menu.ExitPanel = BuildExit(menuCanvas, menu);
        // The GameManager and the MenuController hold the same panel object, so a change made
        // through one is seen through the other.
        gm.ExitPanel = menu.ExitPanel;

        BuildShareChooser(b, menuCanvas, sheet);
        BuildToast(b);

        b.Create("Notify").AddComponent<Notify>();
        var extras = b.Create("SceneExtras");
        extras.AddComponent<Ball>();
        extras.AddComponent<TimeManager>();
        extras.AddComponent<ColorLerp>();
    }

    /// <summary>The push-message start-up, in the start-up scene; the listener outlives it.</summary>
    public static void BuildMessaging(SceneBuilder b)
    {
        // This is null when no push service is registered. Both components are created all the
        // same and receive that null.
        var messaging = Runtime.Current.TryGetService<IPushMessaging>();
        var o = b.Create("Messaging");
        o.AddComponent<MessagingInit>(m => m.Messaging = messaging);
        o.AddComponent<MessagingListener>(l => l.Messaging = messaging);
    }

    /// <summary>A switch: child 0 the on icon, child 1 the off icon, bound to one of the menu's switch operations.</summary>
    private static SceneObject Switch(SceneObject parent, string name, Vector2 offset, MenuController menu, string operation)
    {
        var o = Switch(parent, name, offset);
        // The method is bound by name. Callers pass nameof, so renaming a MenuController method
        // without updating them fails at compile time instead of leaving a switch tied to a name
        // that no longer exists.
        o.GetComponent<UiButton>()!.Bind(menu, operation);
        return o;
    }

    /// <summary>A switch whose press the caller binds.</summary>
    private static SceneObject Switch(SceneObject parent, string name, Vector2 offset)
    {
        var o = Rect(parent, name, Centre, offset, new Vector2(200f, 100f));
        // An invisible image across the whole 200 by 100 area takes the press, so the target stays
        // the same whichever icon is showing.
        o.AddComponent<UiImage>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        o.AddComponent<UiButton>();
        // The on icon has to be created before the off icon, because code that sets the switch
        // finds them by child index. The knob and caption belong to each icon and so appear and
        // vanish with it.
        var on = Image(o, "On", Centre, Vector2.Zero, new Vector2(200f, 100f), Good, 50f);
        Image(on.Object, "Knob", Centre, new Vector2(50f, 0f), new Vector2(80f, 80f), Paper, 40f);
        Text(on.Object, "Caption", "ON", Centre, new Vector2(-40f, 0f), new Vector2(100f, 80f), 34f, Paper);
        var off = Image(o, "Off", Centre, Vector2.Zero, new Vector2(200f, 100f), Off, 50f);
        Image(off.Object, "Knob", Centre, new Vector2(-50f, 0f), new Vector2(80f, 80f), Paper, 40f);
        Text(off.Object, "Caption", "OFF", Centre, new Vector2(40f, 0f), new Vector2(100f, 80f), 34f, Paper);
        // A new switch shows ON until its owner applies the stored state; hiding one icon here
        // keeps the two from being drawn over each other.
        off.Object.SetActive(false);
        return o;
    }

    private static void Label(SceneObject card, string name, string caption, float y) =>
        Text(card, name, caption, Centre, new Vector2(-160f, y), new Vector2(380f, 90f), 54f, Ink, TextAlignment.Left);

    /// <summary>
    /// Rows are placed by their height from the card's centre, from 520 at the top down to -440 for
    /// the privacy button. A new row needs a free height, and perhaps a taller card in
    /// PlayInterface.BuildSettings.
    /// </summary>
    private static void FillSettings(SceneObject panel, MenuController menu, Runtime runtime)
    {
        // If the panel has no child named "Card", the rows go straight onto the panel.
        var card = panel.Transform.Find("Card")?.Object ?? panel;
        Label(card, "SoundLabel", "SOUND", 520f);
        menu.SoundBtn = Switch(card, "SoundBtn", new Vector2(220f, 520f), menu, nameof(MenuController.SoundOnOff));
        Label(card, "VibrationLabel", "VIBRATION", 400f);
        menu.VibrationBtn = Switch(card, "VibrationBtn", new Vector2(220f, 400f), menu, nameof(MenuController.ViberationOnOff));
        Label(card, "GhostLabel", "GHOST", 280f);
        var ghost = Switch(card, "GhostBtn", new Vector2(220f, 280f));
        // The ghost switch is the one row here whose target sits on the switch's own object, so it
        // needs nothing from the MenuController.
        ghost.GetComponent<UiButton>()!.Bind(ghost.AddComponent<Records.GhostSwitch>(), nameof(Records.GhostSwitch.Toggle_Ghost));
        SteeringRow.Build(card, 110f);

        // The component comes first because each choice row binds its button to it. The captions
        // are filled in afterwards, from the texts those rows return. Settings and Window are null
        // if the services are not registered.
        var display = card.AddComponent<DisplaySwitches>(d =>
        {
            d.Settings = runtime.TryGetService<DisplaySettings>();
            d.Window = runtime.TryGetService<IGameWindow>();
        });
        display.ShadowsCaption = ChoiceRow(card, "Shadows", "SHADOWS", -40f, display, nameof(DisplaySwitches.Cycle_Shadows));
        display.FullscreenCaption = ChoiceRow(card, "Fullscreen", "FULL SCREEN", -160f, display, nameof(DisplaySwitches.Toggle_Fullscreen));
        display.FrameRateCaption = ChoiceRow(card, "FrameRate", "FRAME RATE", -280f, display, nameof(DisplaySwitches.Cycle_FrameRate));

        Button(card, "Privacy", "PRIVACY POLICY", Centre, new Vector2(0f, -440f), new Vector2(560f, 110f), Ink.WithAlpha(0.85f),
            menu, nameof(MenuController.Open_PrivacyPolicy), 46f);
    }

    /// <summary>A row of the card: its label on the left, a button on the right that names the choice and moves to the next.</summary>
    private static UiText ChoiceRow(SceneObject card, string name, string caption, float y, Component target, string operation)
    {
        Label(card, name + "Label", caption, y);
        var button = Button(card, name + "Choice", "", Centre, new Vector2(220f, y), new Vector2(260f, 100f), Ink.WithAlpha(0.85f), target, operation);
        // The button's own label is left empty and this separate text lies over it. It is returned
        // so that the target component can write the current choice into it.
        return Text(button.Object, "Caption", "", Centre, Vector2.Zero, new Vector2(250f, 90f), 36f, Paper);
    }

    private static void AddShareButtons(GameManager gm, ShareAndRate rater)
    {
        // The two share buttons are independent: a missing start panel does not prevent the one on
        // the win card, and the reverse.
        if (gm.StartPanel != null)
            // Under the coin counter and the shop button, in the same column.
            Button(gm.StartPanel, "ShareButton", "SHARE", new Vector2(1f, 1f), new Vector2(-170f, -570f), new Vector2(280f, 110f), Dim,
                rater, nameof(ShareAndRate.OnAndroidTextSharingClick), 52f);
        // The card is found by the name given in PlayInterface.BuildWin. If the names stop
        // matching, the button is left out without an error.
        var winCard = gm.winPanel?.Transform.Find("Card")?.Object;
        if (winCard != null)
            Button(winCard, "ShareButton", "SHARE", Bottom, new Vector2(0f, 310f), new Vector2(380f, 110f), Accent,
                rater, nameof(ShareAndRate.OnAndroidTextSharingClick), 50f);
    }

    private static void AddRateButton(GameManager gm, ShareAndRate rater)
    {
        // The same lookup by name as for the win card. PlayInterface.BuildRate has already put
        // "NOT NOW" at height 130, and this button goes above it at 300.
        var card = gm.RatePanel?.Transform.Find("Card")?.Object;
        if (card == null) return;
        Button(card, "Rate", "RATE", Bottom, new Vector2(0f, 300f), new Vector2(460f, 150f), Good, rater, nameof(ShareAndRate.RateUs), 70f);
    }

    /// <summary>The rate panel's star: an outline behind, and "starfill"'s first child filling it from the bottom.</summary>
    public static void BuildStar(SceneObject panel)
    {
        var star = Star.Value;
        var back = Image(panel, "StarBack", Centre, new Vector2(0f, 120f), new Vector2(240f, 240f), Ink.WithAlpha(0.14f));
        back.Texture = star;
        // The holder has the same place and size as the outline, so the fill covers it exactly.
        // The fill has to remain the holder's first child, as that is how it is reached.
        var holder = Rect(panel, "starfill", Centre, new Vector2(0f, 120f), new Vector2(240f, 240f));
        var fill = Image(holder, "Star", Centre, Vector2.Zero, new Vector2(240f, 240f), Accent);
        fill.Texture = star;
        fill.FillMethod = FillMethod.Vertical;
        // The star starts empty, with only the faint outline showing; raising this towards 1 fills
        // it.
        fill.FillAmount = 0f;
    }

    private static SceneObject BuildLevelExit(SceneObject canvas, MenuController menu)
    {
        var panel = Panel(canvas, "levelExitPanel", Dim);
        Modal(panel, menu, nameof(MenuController.LevelExitBack));
        // The card is the first child; its children 2 and 3 are this panel's own vibration and sound switches.
        var card = Image(panel, "Card", Centre, Vector2.Zero, new Vector2(860f, 1000f), new Color(1f, 1f, 1f, 0.96f), 60f).Object;
        Text(card, "Title", "PAUSED", Top, new Vector2(0f, -110f), new Vector2(800f, 110f), 84f, Ink);
        Text(card, "Body", "Leave, and the level starts over.", Top, new Vector2(0f, -210f), new Vector2(800f, 70f), 42f, Ink.WithAlpha(0.65f), bold: false);
        // Title and Body take child places 0 and 1, which puts these switches at 2 and 3. Anything
        // inserted earlier in the card would shift them, so the labels are added only afterwards.
        Switch(card, "VibrationBtn", new Vector2(220f, -20f), menu, nameof(MenuController.ViberationOnOff));
        Switch(card, "SoundBtn", new Vector2(220f, 120f), menu, nameof(MenuController.SoundOnOff));
        Label(card, "VibrationLabel", "VIBRATION", -20f);
        Label(card, "SoundLabel", "SOUND", 120f);
        Button(card, "Leave", "LEAVE LEVEL", Bottom, new Vector2(0f, 290f), new Vector2(520f, 130f), Bad, menu, nameof(MenuController.levelexitpanelok), 56f);
        // The first focus goes to the button that keeps the run, so a confirm press right after
        // opening does not leave the level.
        Button(card, "Resume", "RESUME", Bottom, new Vector2(0f, 130f), new Vector2(520f, 130f), Good, menu, nameof(MenuController.levelexitpanelclose), 56f).FocusFirst = true;
        return panel;
    }

    private static SceneObject BuildExit(SceneObject canvas, MenuController menu)
    {
        var panel = Panel(canvas, "ExitPanel", Dim);
        Modal(panel, menu, nameof(MenuController.ExitBack));
        var card = Image(panel, "Card", Centre, Vector2.Zero, new Vector2(820f, 640f), new Color(1f, 1f, 1f, 0.96f), 60f).Object;
        Text(card, "Title", "QUIT THE GAME?", Top, new Vector2(0f, -120f), new Vector2(760f, 110f), 76f, Ink);
        Button(card, "Quit", "QUIT", Bottom, new Vector2(0f, 280f), new Vector2(460f, 130f), Bad, menu, nameof(MenuController.OnClickExitYes), 60f);
        // As in the level-exit panel, the first focus is on the choice that changes nothing.
        Button(card, "Stay", "STAY", Bottom, new Vector2(0f, 120f), new Vector2(460f, 130f), Good, menu, nameof(MenuController.OnClickExitNo), 60f).FocusFirst = true;
        return panel;
    }

    private static void BuildShareChooser(SceneBuilder b, SceneObject canvas, ShareSheet? sheet)
    {
        var panel = Panel(canvas, "ShareChooser", Dim);
        var card = Image(panel, "Sheet", Bottom, new Vector2(0f, 440f), new Vector2(1000f, 820f), new Color(1f, 1f, 1f, 0.98f), 50f).Object;
        // These three texts start empty and are handed to the ShareChooser below, which has them
        // as its Title, Subject and Body.
        var title = Text(card, "Title", "", Top, new Vector2(0f, -80f), new Vector2(940f, 90f), 64f, Ink);
        var subject = Text(card, "Subject", "", Top, new Vector2(0f, -175f), new Vector2(940f, 70f), 46f, Ink.WithAlpha(0.8f));
        var body = Text(card, "Text", "", Top, new Vector2(0f, -250f), new Vector2(960f, 60f), 26f, Ink.WithAlpha(0.65f), bold: false);
        // The component lives on an object of its own, outside the panel, so switching the panel
        // off does not switch off the object that controls it. It is created after the texts it
        // receives and before the buttons that bind to it.
        var chooser = b.Create("ShareSheet").AddComponent<ShareChooser>(c =>
        {
            c.Sheet = sheet;
            c.Panel = panel;
            c.Title = title;
            c.Subject = subject;
            c.Body = body;
        });
        Modal(panel, chooser, nameof(ShareChooser.Back));
        Button(card, "Copy", "COPY LINK", Bottom, new Vector2(0f, 430f), new Vector2(620f, 120f), Good, chooser, nameof(ShareChooser.CopyLink), 52f);
        Button(card, "Email", "E-MAIL", Bottom, new Vector2(0f, 280f), new Vector2(620f, 120f), Accent, chooser, nameof(ShareChooser.Email), 52f);
        Button(card, "Cancel", "CANCEL", Bottom, new Vector2(0f, 120f), new Vector2(620f, 110f), Ink.WithAlpha(0.6f), chooser, nameof(ShareChooser.Cancel), 46f);
    }

    private static void BuildToast(SceneBuilder b)
    {
        var holder = b.Create("ToastMessage");
        var toastCanvas = b.Create("ToastCanvas", holder);
        // At 90 the toast is sorted above the menu canvas at 50, so a message stays visible over
        // an open confirmation or the share chooser.
        toastCanvas.AddComponent<Canvas>(c => c.SortOrder = 90);
        var toast = Rect(toastCanvas, "Toast", Bottom, new Vector2(0f, 240f), new Vector2(900f, 120f));
        // The toast takes no raycasts, so presses go through it to the controls underneath.
        toast.AddComponent<UiImage>(i => { i.Color = Dim; i.CornerRadius = 60f; i.RaycastTarget = false; });
        var text = Text(toast, "Text", "", Centre, Vector2.Zero, new Vector2(860f, 110f), 44f, Paper, bold: false);
        // The component is on the holder and not on the toast, so hiding the toast leaves the
        // component's own object active.
        holder.AddComponent<ToastMessage>(t => { t.Toast = toast; t.ToastText = text; });
    }

    /// <summary>A five-pointed star, white with soft edges, for tinting.</summary>
    private static Texture MakeStar(int size)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners lie 36 degrees apart, starting at -90. Even ones use the outer radius
            // 0.48 and odd ones the inner 0.2, which gives five points.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.48f : 0.2f;
            // Corner 0 lands at (0.5, 0.05) and the corners opposite it at a Y of about 0.92. The
            // centre of 0.53 instead of 0.5 roughly evens out the margins, as a five-pointed star
            // reaches further on the side of its single point.
            points[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.53f + r * MathF.Sin(angle));
        }
        const int samples = 4;
        return Texture.Generate(size, size, (x, y) =>
        {
            var inside = 0;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                // Samples sit at the centres of a 4 by 4 grid inside the pixel, at 0.125, 0.375,
                // 0.625 and 0.875 of its width, and are then scaled to the 0 to 1 space of the
                // corners.
                var p = new Vector2((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size);
                if (Inside(points, p)) inside++;
            }
            // Coverage becomes alpha: a pixel with 8 of its 16 samples inside gets 0.5. The colour
            // stays white even where alpha is 0, so tinting and filtering bring in no dark fringe.
            return new Color(1f, 1f, 1f, inside / (float)(samples * samples));
        }, "Star");
    }

    // Even-odd test; the star's outline does not cross itself.
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        // Starting j at the last corner includes the edge that closes the outline; afterwards j
        // trails i by one.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var c = polygon[j];
            // An edge counts when its ends lie on different sides of p's height and it crosses
            // that height to the right of p. The first test also rules out a.Y == c.Y, so the
            // division never meets zero. An odd number of crossings means inside.
            if ((a.Y > p.Y) != (c.Y > p.Y) && p.X < (c.X - a.X) * (p.Y - a.Y) / (c.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
