using Quillfern.Engine.Scenes;
using Quillfern.Game;

namespace Quillfern.Services;

/// <summary>
/// Shows its target only while no run is under way (the start screen): the settings do not stop
/// time, so they are not offered during a run; the Back key's level-exit panel carries the switches then.
/// </summary>
public sealed class StartScreenOnly : Component, IUpdatable
{
    public SceneObject? Target;

    public void Update()
    {
        var gm = GameManager.Instance;
        if (Target == null || gm == null) return;
        var show = gm.Isgameexit && !gm.GameStarted && !gm.GameEnded;
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
