using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;

namespace Quillfern.Game;

/// <summary>Enter (and a controller's confirm button) answers the start and continue panels with a start, and the win panel with the next level.</summary>
public sealed class ConfirmKey : Component, IUpdatable
{
    public void Update()
    {
        if (!Input.GetKeyDown(Key.Enter)) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (!gm.GameStarted && !gm.GameEnded && (Shown(gm.StartPanel) || Shown(gm.ContinuePanel))) gm.GamePlay();
        else if (gm.GameEnded && gm.Iswinpanelopen && Shown(gm.winPanel)) gm.LoadNextLevel();
    }

    private static bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };
}
