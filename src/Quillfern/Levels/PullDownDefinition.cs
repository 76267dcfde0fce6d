using System.Numerics;

namespace Quillfern.Levels;

/// <summary>
/// A `Force_Down_Obstacle` trigger volume: obstacles inside are drawn down towards y −10 below its centre
/// at `force_value` times the distance; <see cref="MakesTrigger"/> is `_is_trigger_ture` (they fall through the floor).
/// </summary>
public sealed record PullDownDefinition(int Line, Vector3 Position, Vector3 Size, float ForceValue, bool MakesTrigger);
