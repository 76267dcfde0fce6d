using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.LevelObjects;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>
/// The death panel: what happened, the offer to continue for an advert with the time left to take it,
/// the skip for an advert, and the decline; and the notice shown when no advert is ready.
/// </summary>
internal static class DeathPanel
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    public const string NoAdvertText = "No advert is ready right now.\nCheck your connection and try again in a moment.";

    public static void Build(SceneObject canvas, GameManager gm)
    {
        var panel = Panel(canvas, "diePanel", Dim);
        // Back here is the screen's: it pauses behind the level-exit panel, as during the run.
        Modal(panel, passesBack: true);
        // Child order matters: the fourth child (index 3) shows from the third death on a level.
        var card = Image(panel, "Card", Centre, new Vector2(0f, -10f), new Vector2(880f, 1300f), new Color(1f, 1f, 1f, 0.97f), 60f).Object;
        Text(card, "Heading", "YOU CRASHED", Top, new Vector2(0f, -95f), new Vector2(800f, 110f), 84f, Bad);
        gm.UI_text2 = Text(panel, "UI_text2", "Level 1", Centre, new Vector2(0f, 470f), new Vector2(800f, 80f), 52f, Ink.WithAlpha(0.7f), bold: false);

        var countdown = Rect(panel, "Countdown", Centre, new Vector2(0f, 250f), new Vector2(300f, 300f));
        Image(countdown, "RingBack", Centre, Vector2.Zero, new Vector2(300f, 300f), Ink.WithAlpha(0.12f), 150f);
        var fill = Image(countdown, "RoundFillImage", Centre, Vector2.Zero, new Vector2(300f, 300f), Good, 150f);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.95f;
        gm.RoundFillImage = fill;
        Image(countdown, "RingHole", Centre, Vector2.Zero, new Vector2(240f, 240f), Color.White, 120f);
        gm.TimeGoBackNumber = Text(countdown, "TimeGoBackNumber", "10", Centre, Vector2.Zero, new Vector2(230f, 170f), 130f, Ink);
        Text(countdown, "TimeLeft", "seconds left to continue", Centre, new Vector2(0f, -190f), new Vector2(760f, 60f), 44f, Ink.WithAlpha(0.75f), bold: false);

        var skipHint = Text(panel, "SkipHint", "Stuck on this level? Skip it for one advert.", Centre, new Vector2(0f, -300f), new Vector2(800f, 60f), 42f, Bad, bold: true);
        skipHint.Object.SetActive(false);

        var resume = AdvertButton(panel, "ContinueButton", "CONTINUE", new Vector2(0f, -60f), new Vector2(720f, 160f), Good, gm, nameof(GameManager.Continue_Game), 70f);
        Text(resume.Object, "Offer", "Watch an advert and carry on from where you crashed", Centre, new Vector2(0f, -115f), new Vector2(820f, 50f), 34f, Ink.WithAlpha(0.7f), bold: false);
        AdvertButton(panel, "SkipButton", "SKIP LEVEL", new Vector2(0f, -395f), new Vector2(560f, 120f), Ink.WithAlpha(0.85f), gm, nameof(GameManager.SkipLevel), 54f);

        var noThanks = Button(panel, "NoThanksButton", "NO THANKS", Centre, new Vector2(0f, -545f), new Vector2(440f, 110f), Bad, gm, nameof(GameManager.NoThanksButtonClick), 50f);
        Text(noThanks.Object, "Restart", "start the level over", Centre, new Vector2(0f, -80f), new Vector2(600f, 44f), 32f, Ink.WithAlpha(0.6f), bold: false);
        noThanks.Object.SetActive(false);
        gm.NoThanksButton = noThanks.Object;
        gm.diePanel = panel;

        gm.NoInetenet = BuildNoAdvertNotice(canvas);
    }

    /// <summary>A button that pays with an advert: it carries the "AD" mark.</summary>
    private static UiButton AdvertButton(SceneObject parent, string name, string caption, Vector2 offset, Vector2 size, Color color, GameManager gm, string operation, float fontSize)
    {
        // The button's own caption is left empty, since a centred one would ignore the mark; a
        // separate caption is added below, moved to the right.
        var button = Button(parent, name, "", Centre, offset, size, color, gm, operation);
        // Mark and caption scale with the button's height. At 720 by 160 the mark is 128 by 80,
        // centred 120 from the left edge, and the caption is 528 wide and moved 56 to the right.
        var mark = Image(button.Object, "AdMark", Left, new Vector2(size.Y * 0.75f, 0f), new Vector2(size.Y * 0.8f, size.Y * 0.5f), Accent, size.Y * 0.14f);
        Text(mark.Object, "Caption", "AD", Centre, Vector2.Zero, new Vector2(size.Y * 0.8f, size.Y * 0.5f), size.Y * 0.3f, Ink);
        Text(button.Object, "Caption", caption, Centre, new Vector2(size.Y * 0.35f, 0f), new Vector2(size.X - size.Y * 1.2f, size.Y), fontSize, Paper);
        return button;
    }

    /// <summary>The notice when no advert is ready: it lets taps through and hides itself.</summary>
    private static SceneObject BuildNoAdvertNotice(SceneObject canvas)
    {
        var notice = Rect(canvas, "NoInetenet", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(940f, 190f));
        notice.AddComponent<UiImage>(i => { i.Color = new Color(0.1f, 0.1f, 0.14f, 0.92f); i.CornerRadius = 50f; i.RaycastTarget = false; });
        Text(notice, "Text", NoAdvertText, Centre, Vector2.Zero, new Vector2(900f, 170f), 40f, Paper, bold: false);
        // Set up while the notice is being built, which then starts inactive; showing it is a
        // matter of activating the object.
        notice.AddComponent<AutoClose>(a => a.activeTimeInSeconds = 2f);
        notice.SetActive(false);
        return notice;
    }
}
