using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Game;

/// <summary>The bottom of the bonus round's hole: a block that falls this far has been swallowed; it goes, and the round counts it.</summary>
public sealed class HoleRoundPit : Component, ITriggerListener
{
    public HoleRound? Round;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Obstacle" || other.Object.IsDestroyed) return;
        Round?.Swallowed(other.Object.GetComponent<HoleRoundBlock>() is { Deadly: true });
        World.Destroy(other.Object, 0.5f);
    }
}
