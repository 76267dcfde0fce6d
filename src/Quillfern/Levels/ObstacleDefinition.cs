using System.Numerics;

namespace Quillfern.Levels;

/// <summary>
/// A box obstacle tagged "Obstacle": centre and size local to its platform (y 0 is the platform's top),
/// its colour kind (`SetColor.isPrimaryObstacle`) and any movers. <see cref="Id"/> names it for a stopper.
/// </summary>
public sealed record ObstacleDefinition(int Line, string? Id, ObstacleKind Kind, Vector3 Position, Vector3 Size,
    IReadOnlyList<MoverDefinition> Movers)
{
    public bool IsPrimary => Kind == ObstacleKind.Primary;

    public bool Moves => Movers.Count > 0;

    public MoverDefinition? Mover(MoverKind kind) => Movers.FirstOrDefault(m => m.Kind == kind);
}
