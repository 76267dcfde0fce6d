using System.Collections;
using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Levels;
using Quillfern.Player;

namespace Quillfern.Game;

// The first-play tutorial: a typed hint, the first two platforms pulsing, and the ball carried by the
// finger through the tutorial steering until one press has dragged fifty times.
public sealed partial class GameManager
{
    public const string TutorialHint = "Drag your finger here to move the ball";
    public const int TutorialDragEvents = 50;

    // The hint types itself letter by letter in play: one wait for every letter and its texts made ahead.
    private static readonly WaitForSeconds LetterWait = new(0.02f);
    private static readonly string[] TypedHint = Enumerable.Range(1, TutorialHint.Length).Select(n => TutorialHint[..n]).ToArray();

    /// <summary>While the first tutorial panel shows, obstacles are left where they are.</summary>
    public static bool TutorialShowing => Instance?.TutorialPanel is { ActiveInHierarchy: true };

    /// <summary>Starts both tutorial sequences, by name so that a skip can stop the pulse.</summary>
    public void Start_Tutorial()
    {
        StartSequence(nameof(Show_Tutorial));
        StartSequence(nameof(ScaleLevel_ForTutorial_Anim));
    }

    public IEnumerator Show_Tutorial()
    {
        yield return new WaitForSeconds(1f);
        SetTutorialSteering(true);
        if (TutorialPanel != null) StartSequence(Fade_In(TutorialPanel));
        yield return new WaitForSeconds(0.2f);
        var i = 0;
        while (i < TutorialHint.Length)
        {
            yield return LetterWait;
            var hint = TutorialHintText();
            if (hint != null) hint.Text = TypedHint[i];
            i++;
        }
    }

    public IEnumerator ScaleLevel_ForTutorial_Anim()
    {
        yield return new WaitForSeconds(1.5f);
        if (TutorialPanel1 != null) StartSequence(Fade_In(TutorialPanel1));
        SetTutorialSteering(true);
        if (HoleController_Tutorial.Instance != null) HoleController_Tutorial.Instance._is_mouse_down = false;
        var platforms = PrefabSpawner.Instance?.Generated_Platform_1;
        if (platforms == null || platforms.Count < 2) yield break;
        var first = platforms[0].Transform;
        var second = platforms[1].Transform;
        while (true)
        {
            while (first.LocalScale.X < 1.09f)
            {
                yield return null;
                StepScale(first, second, new Vector3(1.1f));
            }
            while (first.LocalScale.X > 1.01f)
            {
                yield return null;
                StepScale(first, second, Vector3.One);
            }
        }
    }

    public void FingerDragStart_Tutorial()
    {
        t = 0;
        if (HoleController_Tutorial.Instance != null) HoleController_Tutorial.Instance._is_mouse_down = true;
    }

    public void FingerDrag_Tutorial()
    {
        t += 1;
        if (t != TutorialDragEvents) return;
        SetTutorialSteering(false);
        if (TutorialPanel != null && TutorialPanel.ActiveInHierarchy) StartSequence(Fade_Out(TutorialPanel));
        else if (TutorialPanel1 != null) StartSequence(Fade_Out(TutorialPanel1));
    }

    public void FingerDragFinish_Tutorial()
    {
        if (HoleController_Tutorial.Instance != null) HoleController_Tutorial.Instance._is_mouse_down = false;
    }

    public void Skip_Tutorial()
    {
        StopSequence(nameof(ScaleLevel_ForTutorial_Anim));
        SetTutorialSteering(false);
        TutorialPanel?.SetActive(false);
        TutorialPanel1?.SetActive(false);
    }

    /// <summary>
    /// A run that ended takes the tutorial off the screen, also before it has shown (a run over in its first
    /// second): both sequences stop, so neither the panels nor the tutorial steering come up over the end panels.
    /// </summary>
    private void PutTutorialAway()
    {
        StopSequence(nameof(Show_Tutorial));
        Skip_Tutorial();
    }

    /// <summary>The hint's text: the first child of the panel's second child.</summary>
    private UiText? TutorialHintText()
    {
        if (TutorialPanel == null || TutorialPanel.Transform.ChildCount < 2) return null;
        var holder = TutorialPanel.Transform.GetChild(1);
        return holder.ChildCount < 1 ? null : holder.GetChild(0).Object.GetComponent<UiText>();
    }

    private void SetTutorialSteering(bool on)
    {
        var steering = BallController.Instance?.GetComponent<HoleController_Tutorial>();
        if (steering != null) steering.Enabled = on;
    }

    private static void StepScale(Transform first, Transform second, Vector3 target)
    {
        first.LocalScale += (target - first.LocalScale) * 0.1f;
        second.LocalScale += (target - second.LocalScale) * 0.1f;
    }
}
