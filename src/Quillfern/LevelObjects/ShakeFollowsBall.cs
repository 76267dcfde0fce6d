using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.Player;

namespace Quillfern.LevelObjects;

/// <summary>Keeps the crash effects with the ball while it runs, so they burst where it breaks.</summary>
public sealed class ShakeFollowsBall : Component, ILateUpdatable
{
    public void LateUpdate()
    {
        var ball = BallController.Instance;
        var gm = GameManager.Instance;
        if (ball == null || ball.IsDestroyed || gm == null || gm.GameEnded) return;
        Transform.Position = ball.Transform.Position;
    }
}
