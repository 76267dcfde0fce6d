/*
 * Builds the play scene's canvas and stores its panels and texts on the GameManager, which is also
 * the target of most of the buttons. Build runs once through the panels in a fixed order: the
 * later steps use what the earlier ones stored, and MenuInterface.Build comes after the settings,
 * win and rate panels because it adds controls to them. The ScoreCheck placed on the score zone
 * links play to interface: it gets the running score texts and is then passed to the win and death
 * panels. RunCovering later finds parts of the finished interface again by parent and by name.
 */
using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.LevelObjects;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Services;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>The play scene's interface: the level bar, the start, continue and play panels, settings, win, death and rate.</summary>
internal static class PlayInterface
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(SceneBuilder b, GameManager gm, Supervisor supervisor, SceneObject scoreZone, GameContent content)
    {
        var canvas = b.Create("Canvas");
        canvas.AddComponent<Canvas>();

        BuildLevelBar(canvas, gm);

        // Start: the whole screen is the play button.
        gm.StartPanel = TapPanel(canvas, "StartPanel", "TAP TO PLAY", gm);
        HoleRoundButton.Build(gm.StartPanel);
        Text(gm.StartPanel, "RecordLine", "", Bottom, new Vector2(0f, 330f), new Vector2(940f, 70f), 44f, Paper, outline: 3f)
            .Object.AddComponent<Records.StartRecordLine>();
        gm.ContinuePanel = TapPanel(canvas, "ContinuePanel", "TAP TO CONTINUE", gm);

        var play = Panel(canvas, "PlayPanel");
        // RunCovering looks up this text and the next by their object names, so a rename has to be
        // made there too.
        var score = Text(play, "ScoreText", "0", Top, new Vector2(0f, -330f), new Vector2(600f, 150f), 120f, Paper, outline: 5f);
        var best = Text(play, "BestScoreText", "BEST: 0", Top, new Vector2(0f, -430f), new Vector2(600f, 70f), 46f, Paper.WithAlpha(0.85f), outline: 3f);
        gm.PlayPanel = play;
        TutorialInterface.Build(canvas, gm);
        // The component goes on the score zone in the world, not on the canvas, and is kept in a
        // local because the win and death panels need it further down.
        var scoreCheck = scoreZone.AddComponent<ScoreCheck>(s => { s.ScoreText = score; s.BestScoreText = best; });

        // The button is a child of the canvas and not of the start panel, so hiding that panel
        // would not hide it. MenuInterface.Build therefore receives it and sets its visibility
        // rule.
        var settingsButton = Button(canvas, "SettingsButton", "", new Vector2(0f, 1f), new Vector2(100f, -310f), new Vector2(110f, 110f), Dim, gm, nameof(GameManager.SettingBtn));
        // A menu icon: three bars.
        for (var bar = -1; bar <= 1; bar++)
            Image(settingsButton.Object, $"Bar{bar + 1}", Centre, new Vector2(0f, bar * 20f), new Vector2(56f, 10f), Paper, 5f);

        gm.settingPanel = BuildSettings(canvas, gm);
        var winScore = BuildWin(canvas, gm, supervisor, content);
        DeathPanel.Build(canvas, gm);
        var rater = BuildRate(canvas, gm, b);
        // This has to follow BuildSettings, BuildWin and BuildRate: it fills the settings card,
        // adds buttons to the win and rate cards, and finishes setting up the rater.
        MenuInterface.Build(b, gm, rater, settingsButton.Object);

        // The win and death panels share one ScoreCheck, but only the death panel sets
        // ClearOnLeave. Both panels must be on the GameManager by now, as neither is checked for
        // null.
        gm.winPanel!.AddComponent<ScorePanelHooks>(h => h.Score = scoreCheck);
        winScore.Score = scoreCheck;
        gm.diePanel!.AddComponent<ScorePanelHooks>(h => { h.Score = scoreCheck; h.ClearOnLeave = true; });
    }

    /// <summary>What covers the top of the play view during a run: the level bar, the score and the best.</summary>
    public static UiRect[] RunCovering(GameManager gm)
    {
        // Parts that are missing are skipped, so the result holds between zero and three
        // rectangles and is never null.
        var rects = new List<UiRect>();
        // The bar itself is not stored anywhere; it is reached as the parent of its fill image.
        // Wrapping the fill in another object would make this return the wrong rectangle or none.
        var bar = gm.DistenceTipFill?.Transform.Parent?.Object.GetComponent<UiRect>();
        if (bar != null) rects.Add(bar);
        foreach (var name in new[] { "ScoreText", "BestScoreText" })
            if (gm.PlayPanel?.Transform.Find(name)?.Object.GetComponent<UiRect>() is { } rect) rects.Add(rect);
        return rects.ToArray();
    }

    private static void BuildLevelBar(SceneObject canvas, GameManager gm)
    {
        var bar = Rect(canvas, "LevelBar", Top, new Vector2(0f, -170f), new Vector2(820f, 110f));
        Image(bar, "Track", Centre, Vector2.Zero, new Vector2(560f, 34f), new Color(1f, 1f, 1f, 0.35f), 17f);
        // The fill has the track's exact size and place, and is drawn from empty by its
        // FillAmount, so progress from 0 to 1 maps onto the full 560 width.
        var fill = Image(bar, "DistenceTipFill", Centre, Vector2.Zero, new Vector2(560f, 34f), Paper, 17f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Object.AddComponent<SetUIColor>(c => { c.isBackground = false; c.isText = false; });
        gm.DistenceTipFill = fill;
        var left = Image(bar, "CurrentBadge", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(110f, 110f), Paper, 55f);
        left.Object.AddComponent<SetUIColor>(c => { c.isBackground = false; c.isText = false; });
        // Go by position here: To is the number in the left badge, for the current level, and From
        // the number in the right badge, for the next. "1" and "2" are only starting texts.
        gm.To = Text(left.Object, "To", "1", Centre, Vector2.Zero, new Vector2(110f, 110f), 56f, Paper);
        var right = Image(bar, "NextBadge", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 110f), Paper, 55f);
        gm.From = Text(right.Object, "From", "2", Centre, Vector2.Zero, new Vector2(110f, 110f), 56f, Ink);
    }

    private static SceneObject TapPanel(SceneObject canvas, string name, string caption, GameManager gm)
    {
        var panel = Panel(canvas, name);
        var tap = Fill(panel, "TapArea");
        // A transparent image filling the panel catches a press anywhere on it. It is the panel's
        // first child, so buttons added to the panel later come after it.
        tap.AddComponent<UiImage>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        var play = tap.AddComponent<UiButton>(u => u.FocusFirst = true);
        // The start and continue panels both come from this method, so a tap on either calls the
        // same GamePlay.
        play.Bind(gm, nameof(GameManager.GamePlay));
        var text = Text(panel, "Caption", caption, Bottom, new Vector2(0f, 520f), new Vector2(1000f, 140f), 92f, Paper, outline: 6f);
        // The button is as large as the screen and has nothing visible of its own, so its focus is
        // shown on the caption.
        play.FocusShownOn = text.GetComponent<UiRect>();
        text.Object.AddComponent<ScaleTween>(t =>
        {
            // The caption grows by 8 percent and, with PingPong, shrinks back the same way, so the
            // pulse has no jump. Z stays at 1.
            t.From = Vector3.One;
            t.To = new Vector3(1.08f, 1.08f, 1f);
            t.Duration = 0.6f;
            t.Loops = -1;
            t.PingPong = true;
            t.PlayOnStart = true;
        });
        Text(panel, "Hint", "Drag to steer and dodge the other blocks.\nBright blocks pushed over the edge score!", Bottom, new Vector2(0f, 400f), new Vector2(940f, 110f), 40f, Paper.WithAlpha(0.9f), bold: false, outline: 3f);
        return panel;
    }

    /// <summary>
    /// MenuInterface finds these cards by name under their panels, so callers should keep passing
    /// "Card".
    /// </summary>
    private static SceneObject Card(SceneObject panel, string name, Vector2 size, float y = 0f)
    {
        var card = Image(panel, name, Centre, new Vector2(0f, y), size, new Color(1f, 1f, 1f, 0.96f), 60f);
        return card.Object;
    }

    private static SceneObject BuildSettings(SceneObject canvas, GameManager gm)
    {
        var panel = Panel(canvas, "settingPanel", Dim);
        // Going back and the CLOSE button call the same method, so both ways out of the settings
        // behave alike.
        Modal(panel, gm, nameof(GameManager.SettingPancleClose));
        // The switches and the privacy button go in the middle of the card (MenuInterface).
        var card = Card(panel, "Card", new Vector2(820f, 1560f));
        Text(card, "Title", "SETTINGS", Top, new Vector2(0f, -110f), new Vector2(700f, 110f), 84f, Ink);
        Button(card, "Close", "CLOSE", Bottom, new Vector2(0f, 110f), new Vector2(460f, 130f), Good, gm, nameof(GameManager.SettingPancleClose));
        return panel;
    }

    private static WinScore BuildWin(SceneObject canvas, GameManager gm, Supervisor supervisor, GameContent content)
    {
        var panel = Panel(canvas, "winPanel", Dim);
        // Going back does the same as NEXT: from this panel both lead to the next level.
        Modal(panel, gm, nameof(GameManager.LoadNextLevel));
        var card = Card(panel, "Card", new Vector2(860f, 1080f), 130f);
        Text(card, "Title", "LEVEL COMPLETE", Top, new Vector2(0f, -120f), new Vector2(800f, 110f), 80f, Ink);
        gm.UI_text = Text(card, "UI_text", "Level 1", Top, new Vector2(0f, -230f), new Vector2(800f, 80f), 54f, Ink.WithAlpha(0.7f), bold: false);
        var scoreLine = Text(card, "ScoreLine", "SCORE 0   BEST 0", Top, new Vector2(0f, -310f), new Vector2(800f, 70f), 56f, Ink);
        var streakNote = Text(card, "StreakNote", "", Top, new Vector2(0f, -390f), new Vector2(820f, 90f), 32f, Ink.WithAlpha(0.65f), bold: false);
        // Score is still unset here. The component is returned so that Build can give it the
        // ScoreCheck.
        var winScore = panel.AddComponent<WinScore>(w => { w.ScoreLine = scoreLine; w.StreakNote = streakNote; });
        Text(card, "RecordLine", "", Top, new Vector2(0f, -470f), new Vector2(820f, 60f), 40f, Ink)
            .Object.AddComponent<Records.WinRecordLine>();
        Image(card, "CoinReward", Centre, new Vector2(-90f, -110f), new Vector2(130f, 130f), Color.White).Texture = CoinArt.Texture;
        // The amount is fixed text; nothing here reads it from the reward that is actually paid.
        Text(card, "Reward", "+50", Centre, new Vector2(80f, -110f), new Vector2(240f, 130f), 96f, Ink);
        Button(card, "Next", "NEXT", Bottom, new Vector2(0f, 150f), new Vector2(520f, 160f), Good, gm, nameof(GameManager.LoadNextLevel), 72f).FocusFirst = true;
        gm.winPanel = panel;

        _ = content;
        return winScore;
    }

    private static ShareAndRate BuildRate(SceneObject canvas, GameManager gm, SceneBuilder b)
    {
        var panel = Panel(canvas, "RatePanel", Dim);
        Modal(panel); // Back does nothing here: the way on is one of its two buttons
        var card = Card(panel, "Card", new Vector2(860f, 820f));
        Text(card, "Title", "ENJOYING IT?", Top, new Vector2(0f, -120f), new Vector2(800f, 110f), 80f, Ink);
        // The star is attached to the panel, not to the card, and is created after the card so
        // that it comes later among the panel's children.
        MenuInterface.BuildStar(panel);
        // The rater has an object of its own, so it does not depend on the panel being active. It
        // is returned half set up: MenuInterface.Build supplies its addresses and services and
        // adds the RATE button.
        var rater = b.Create("ShareAndRate").AddComponent<ShareAndRate>();
        Button(card, "Skip", "NOT NOW", Bottom, new Vector2(0f, 130f), new Vector2(460f, 140f), Ink.WithAlpha(0.85f), rater, nameof(ShareAndRate.Skip)).FocusFirst = true;
        gm.RatePanel = panel;
        return rater;
    }
}
