using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;

namespace Quillfern.Scenes;

/// <summary>Slides the tutorial's finger from side to side, showing the drag it asks for.</summary>
public sealed class TutorialFingerSweep : Component, IUpdatable
{
    public float Reach = 260f;
    public float Period = 1.6f;
    private float _phase;

    public void Update()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        // Real time, so the hint moves even while the run's time is slowed.
        _phase += Time.UnscaledDeltaTime;
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = p with { X = Reach * MathF.Sin(_phase / Period * MathF.Tau) };
    }
}
