using Quillfern.Engine.Hosting;

namespace Quillfern;

/// <summary>Everything the game registers with an engine before its first scene loads.</summary>
public static class GameBootstrap
{
    /// <summary>The scene every launch begins with.</summary>
    public const string StartupSceneName = "Startup";

    public static void Install(Runtime runtime)
    {
        // Empty until the loading controller and the play scene exist.
        if (!runtime.Scenes.IsRegistered(StartupSceneName))
            runtime.Scenes.Register(StartupSceneName, _ => { });
    }
}
