using Quillfern.Engine.Scenes;

namespace Quillfern.Services;

/// <summary>No fields, no behaviour: the play scene carries it as it always has.</summary>
public sealed class Ball : Component
{
}
