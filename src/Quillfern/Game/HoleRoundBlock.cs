using Quillfern.Engine.Scenes;

namespace Quillfern.Game;

/// <summary>A block of the bonus round: bright ones score, dark ones break the hole.</summary>
public sealed class HoleRoundBlock : Component
{
    public bool Deadly;
}
