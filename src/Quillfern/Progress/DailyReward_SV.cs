using Quillfern.Engine.Scenes;

namespace Quillfern.Progress;

/// <summary>A place-holder of the daily reward family; it has no fields and does nothing.</summary>
public sealed class DailyReward_SV : Component
{
}
