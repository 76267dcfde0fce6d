using System.Numerics;
using Microsoft.Extensions.Logging;
using Quillfern.Ads;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Diagnostics;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Ads;

/// <summary>
/// A headless game whose advert network has real waits (loads 0.5 s, interstitial closable after 1 s,
/// rewarded 2 s) and no viewer: the test closes every advert itself. Captures the debug log.
/// </summary>
public sealed class AdvertSession : IDisposable
{
    public const string Catalogue = "0\n3 8 12 1\n5 5 20";
    private readonly Action<LogLevel, string>? _previousListener;

    public AdvertSession(int level = 1, string catalogue = Catalogue)
    {
        Game = new GameSession(level, catalogue);
        Network = Game.Runtime.GetService<HouseAdNetwork>();
        Network.Viewer = null;
        Network.Options.LoadDelaySeconds = 0.5f;
        Network.Options.InterstitialCloseDelaySeconds = 1f;
        Network.Options.RewardedSeconds = 2f;
        _previousListener = Log.Listener;
        Log.Listener = (_, line) => Lines.Add(line);
    }

    public GameSession Game { get; }
    public HouseAdNetwork Network { get; }
    public List<string> Lines { get; } = new();
    public AdManager Ads => AdManager.Instance ?? throw new InvalidOperationException("No ad manager.");
    public GameManager Manager => Game.Manager;

    /// <summary>Loads the play scene and runs until both full-screen adverts are ready.</summary>
    public void StartReady()
    {
        Game.LoadPlayScene();
        Assert.True(Game.RunUntil(() => Ads._is_interstitial_loaded && Ads._is_rewarded_loaded, 3f), "the adverts did not load");
    }

    /// <summary>Starts the run, puts the ball on built platform <paramref name="platform"/> and breaks it there; runs until the death panel is up.</summary>
    public void DieOn(int platform = 2)
    {
        if (!Manager.GameStarted && !Manager.GameEnded) Manager.GamePlay();
        Game.Frames(2);
        Manager.Game_Over(false);
        Assert.True(Game.RunUntil(() => Manager.diePanel!.ActiveSelf, 3f), "no death panel");
        // Where it broke: on that platform, with the camera behind it within its reach.
        var z = PrefabSpawner.Instance!.Generated_Platform_1[platform].Transform.Position.Z + 1f;
        var ball = BallController.Instance!;
        // A jump of the ball is no tunnelling for the guard to undo.
        ball.GetComponent<DontGoThroughThings>()!.Enabled = false;
        ball.Transform.Position = new Vector3(0f, 1f, z);
        ball.playerRigidBody!.Velocity = Vector3.Zero;
        var camera = Engine.Rendering.Camera.Main!.Transform;
        camera.Position = camera.Position with { Z = z - 20f };
        Dying = PrefabSpawner.Instance;
    }

    /// <summary>The track builder of the load the ball died in.</summary>
    public PrefabSpawner? Dying { get; private set; }

    /// <summary>Runs until the play scene has been loaded again since the death and its track is built.</summary>
    public void RunUntilReloaded()
    {
        var old = Dying;
        Assert.True(Game.Host.RunUntil(() => PrefabSpawner.Instance is { BuildFinished: true } p && !ReferenceEquals(p, old), 240), "the play scene was not loaded again");
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public void Dispose()
    {
        Log.Listener = _previousListener;
        Game.Dispose();
    }
}
