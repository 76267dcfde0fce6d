using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Look;

/// <summary>Diagnostic: says in the error log whenever its object is hidden.</summary>
public sealed class TestTemp : Component
{
    public const string Message = "Plane disabled";

    protected override void OnDisable() => Log.Error(Message);
}
