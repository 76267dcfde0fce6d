using Quillfern.Engine.Scenes;

namespace Quillfern.LevelObjects;

/// <summary>Marks an obstacle; a track boundary records that it touched it.</summary>
public sealed class ObstacleController : Component
{
    public bool _is_collision;
}
