using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Services;

namespace Quillfern.Player;

/// <summary>
/// The settings' steering choice: drag the ball (the usual way) or have it follow the finger. Stored; the
/// settings are only offered before a run, so the ball waiting at the start takes it at once too.
/// </summary>
public sealed class SteeringSwitch : Component
{
    public UiText? Caption;
    public UiText? Note;

    protected override void Start() => Show();

    public void Toggle_Steering()
    {
        SoundManager.Instance?.Play_Sound(0, SoundManager.Instance.Btn_Click);
        Steering.Choose(Steering.FollowsFinger ? Steering.Drag : Steering.Follow);
        var follow = BallController.Instance?.GetComponent<ControllerOverride>();
        if (follow != null) follow.Enabled = Steering.FollowsFinger;
        Show();
    }

    private void Show()
    {
        var follow = Steering.FollowsFinger;
        if (Caption != null) Caption.Text = follow ? "FOLLOW" : "DRAG";
        if (Note != null)
            Note.Text = follow ? "The ball follows your finger; swipe to change speed." : "Drag anywhere to move the ball.";
    }
}
