using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Settings;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;

namespace Quillfern.Tests.Game;

/// <summary>A headless game in a fresh process state with its own data folder, driven by a scripted finger.</summary>
public sealed class GameSession : IDisposable
{
    private readonly HeadlessGame _game;

    /// <param name="newPlayer">A player on their first plays, who is shown the tutorial.</param>
    public GameSession(int level = 1, string? catalogue = null, bool newPlayer = false, GameSettings? settings = null)
    {
        _game = HeadlessGame.Start(level, catalogue, settings, newPlayer: newPlayer);
        Input = Host.Runtime.GetService<ScriptedInput>();
    }

    public HeadlessHost Host => _game.Host;
    public ScriptedInput Input { get; }
    public Runtime Runtime => Host.Runtime;
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No play scene.");

    public static Vector2 Centre => new(270, 480);

    /// <summary>Loads the play scene and runs until its track is built.</summary>
    public void LoadPlayScene() => _game.LoadPlayScene(120);

    /// <summary>After a reload was asked: runs until the new scene's track is built and its controller has started.</summary>
    public void RunUntilRebuilt()
    {
        var old = PrefabSpawner.Instance;
        var rebuilt = Host.RunUntil(() => PrefabSpawner.Instance is { BuildFinished: true } p && !ReferenceEquals(p, old), 180);
        if (!rebuilt) throw new InvalidOperationException("The play scene was not rebuilt.");
    }

    /// <summary>A tap: press and release on the next two frames.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Host.RunFrames(1);
        Input.Release();
        Host.RunFrames(1);
    }

    /// <summary>A key pressed: down on the next frame, up on the one after.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Host.RunFrames(1);
        Input.KeyUp(key);
        Host.RunFrames(1);
    }

    /// <summary>A tap on the middle of an interface element, where a player would put a finger.</summary>
    public void TapOn(SceneObject element)
    {
        var canvas = Runtime.World.FindFirst<Canvas>() ?? throw new InvalidOperationException("No canvas.");
        var rect = element.GetComponent<UiRect>() ?? throw new ArgumentException($"'{element.Name}' is not laid out.", nameof(element));
        Tap(canvas.CanvasToPixel(rect.Rect.Center));
    }

    /// <summary>The object at a path from a root such as "Canvas/StartPanel/ShopButton", shown or hidden.</summary>
    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Runtime.World.Roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found.Object;
        }
        throw new InvalidOperationException($"Nothing at '{path}'.");
    }

    public void Frames(int n) => Host.RunFrames(n);

    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Host.RunUntil(condition, (int)(maxSeconds * 60));

    public void Dispose() => _game.Dispose();
}
