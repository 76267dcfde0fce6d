using Quillfern.Engine.Core;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Scenes;

namespace Quillfern;

/// <summary>Everything the game registers with an engine before its first scene loads.</summary>
public static class GameBootstrap
{
    /// <summary>The scene every launch begins with.</summary>
    public const string StartupSceneName = StartupScene.Name;

    public const string PlaySceneName = PlayScene.Name;

    /// <summary>Physics with the game's layers, and the two scenes. Safe to call once per engine.</summary>
    public static void Install(Runtime runtime)
    {
        var physics = PhysicsWorld.Install(runtime);
        Layers.Configure(physics.Layers);
        if (!runtime.Scenes.IsRegistered(StartupSceneName))
            runtime.Scenes.Register(StartupSceneName, StartupScene.Build);
        if (!runtime.Scenes.IsRegistered(PlaySceneName))
            runtime.Scenes.Register(PlaySceneName, b => PlayScene.Build(b, GameContent.Shipped));
        if (!runtime.Scenes.IsRegistered(HoleRoundScene.Name))
            runtime.Scenes.Register(HoleRoundScene.Name, b => HoleRoundScene.Build(b, GameContent.Shipped));
    }
}
