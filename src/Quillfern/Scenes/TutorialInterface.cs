using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>
/// The tutorial's two panels. `TutorialPanel` covers the screen with the drag area (child 0) and the hint
/// (child 1, its text at child 0); `TutorialPanel1`, inside it, shows a finger sweeping over the pulsing
/// platforms. The skip buttons wait hidden until the second play shows them.
/// </summary>
internal static class TutorialInterface
{
    public static void Build(SceneObject canvas, GameManager gm)
    {
        var panel = Panel(canvas, "TutorialPanel");
        var area = Fill(panel, "DragArea");
        area.AddComponent<UiImage>(i => { i.Color = new Color(0.05f, 0.06f, 0.12f, 0.18f); i.RaycastTarget = true; });
        var touch = area.AddComponent<UiTouchArea>();
        touch.PointerDown += _ => gm.FingerDragStart_Tutorial();
        touch.Drag += _ => gm.FingerDrag_Tutorial();
        touch.PointerUp += _ => gm.FingerDragFinish_Tutorial();

        // Low on the screen, under the ball also when a banner takes the bottom strip.
        var holder = Image(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(940f, 150f), new Color(0.08f, 0.09f, 0.16f, 0.78f), 75f);
        // The sequence types the hint into this text letter by letter.
        // Sized so the whole sentence stays on the card, clear of its rounded ends.
        Text(holder.Object, "HintText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 130f), 44f, Paper)
            .Reserve(GameManager.TutorialHint);

        var sweep = Panel(panel, "TutorialPanel1");
        var finger = Image(sweep, "Finger", new Vector2(0.5f, 0f), new Vector2(0f, 720f), new Vector2(120f, 120f), Paper.WithAlpha(0.92f), 60f);
        Image(finger.Object, "Tip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), Accent, 30f);
        finger.Object.AddComponent<TutorialFingerSweep>();
        Text(sweep, "Arrows", "<   drag   >", new Vector2(0.5f, 0f), new Vector2(0f, 860f), new Vector2(700f, 90f), 54f, Paper, outline: 4f);
        gm.skipbtn1 = Button(sweep, "skipbtn1", "SKIP", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(360f, 120f), Dim, gm, nameof(GameManager.Skip_Tutorial), 54f).Object;
        gm.skipbtn1.SetActive(false);

        gm.skipbtn = Button(panel, "skipbtn", "SKIP TUTORIAL", new Vector2(1f, 1f), new Vector2(-250f, -330f), new Vector2(400f, 110f), Dim, gm, nameof(GameManager.Skip_Tutorial), 44f).Object;
        gm.skipbtn.SetActive(false);

        // The last line: how points are made, above the hint card.
        Text(panel, "ScoreRule", "Bright blocks pushed over the edge score", new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(940f, 80f), 40f, Paper, bold: false, outline: 3f);

        gm.TutorialPanel = panel;
        gm.TutorialPanel1 = sweep;
    }
}
