using System.Collections;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>Hides its object after a while of game time; every activation restarts the full wait.</summary>
public sealed class AutoClose : Component
{
    public bool enableAutoClose = true;
    public float activeTimeInSeconds = 1f;
    private Sequence? _pending;

    protected override void OnEnable()
    {
        if (enableAutoClose) _pending = StartSequence(CloseLater());
    }

    protected override void OnDisable()
    {
        if (!enableAutoClose) return;
        _pending?.Stop();
        _pending = null;
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(activeTimeInSeconds);
        _pending = null;
        Object.SetActive(false);
    }
}
