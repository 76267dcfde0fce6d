using System.Numerics;

namespace Quillfern.Levels;

/// <summary>
/// A `ScriptDisabler` collider: when the ball or an obstacle touches it, the movers of obstacle
/// <see cref="TargetIndex"/> (an index into the platform's obstacles, `objectWithRotatorScript`) stop.
/// The flags are `isRotatorY`, `isRotatorZ` and `isMoveX`; all false stops a `Rotate`.
/// </summary>
public sealed record StopperDefinition(int Line, Vector3 Position, Vector3 Size, int TargetIndex,
    bool IsRotatorY, bool IsRotatorZ, bool IsMoveX);
