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
        // The play scene's content is made on a worker from now on (while a window opens, say).
        GameContent.PrepareInBackground(runtime);
        var physics = PhysicsWorld.Install(runtime);
        Layers.Configure(physics.Layers);
        if (!runtime.Scenes.IsRegistered(StartupSceneName))
            runtime.Scenes.Register(StartupSceneName, StartupScene.Build);
        if (!runtime.Scenes.IsRegistered(PlaySceneName))
            runtime.Scenes.RegisterInSteps(PlaySceneName, BuildPlayScene);
        if (!runtime.Scenes.IsRegistered(HoleRoundScene.Name))
            runtime.Scenes.Register(HoleRoundScene.Name, b => HoleRoundScene.Build(b, GameContent.Shipped));
    }

    /// <summary>
    /// In the background: the content, made on a worker since the services were installed (so usually
    /// there already, else waited for), then the scene in a frame of its own. The same number of frames
    /// on any machine, so a replay draws the same frames.
    /// </summary>
    private static IEnumerable<object?> BuildPlayScene(Engine.Scenes.SceneBuilder b)
    {
        var content = GameContent.Shipped;
        yield return null;
        PlayScene.Build(b, content);
    }
}
