using Quillfern.Engine.Scenes;
using Quillfern.Services;

namespace Quillfern.Records;

/// <summary>The settings' ghost switch: child 0 shows ON, child 1 OFF, like the sound and vibration switches.</summary>
public sealed class GhostSwitch : Component
{
    protected override void Start() => Show();

    public void Toggle_Ghost()
    {
        SoundManager.Instance?.Play_Sound(0, SoundManager.Instance.Btn_Click);
        GhostBall.Switch(!GhostBall.Shown);
        Show();
    }

    private void Show() => MenuController.ShowSwitch(Object, GhostBall.Shown);
}
