using Quillfern.Engine.Scenes;

namespace Quillfern.Services;

/// <summary>Registers itself and does nothing else; kept so the scene has what it always had.</summary>
public sealed class Notify : Component
{
    public static Notify? instance;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }
}
