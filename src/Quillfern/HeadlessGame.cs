using Quillfern.Content;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;
using Quillfern.Settings;
using Quillfern.Engine.Storage;
using Quillfern.Levels;
using Quillfern.Progress;

namespace Quillfern;

/// <summary>
/// A headless game set up to play one level: its own store (a throw-away folder unless one is given),
/// the catalogue and level number stored, ready to load the play scene. The level tools, the
/// autopilot, tests and benchmarks all start from here.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly string? _ownedFolder;

    private HeadlessGame(HeadlessHost host, string? ownedFolder)
    {
        Host = host;
        _ownedFolder = ownedFolder;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>A fresh engine ("start the process") with every game service; nothing is loaded yet.</summary>
    /// <param name="newPlayer">Plays as someone on their first plays, who is shown the tutorial; otherwise as a player who has had it.</param>
    public static HeadlessGame Start(int level, string? catalogueText = null, GameSettings? settings = null,
        TextWriter? output = null, string? dataDirectory = null, bool newPlayer = false)
    {
        var owned = dataDirectory == null ? Path.Combine(Path.GetTempPath(), "quillfern-" + Guid.NewGuid().ToString("N")) : null;
        var options = new LaunchOptions(GameIdentity.Paths(dataDirectory ?? owned), settings ?? new GameSettings(), null, null, output ?? TextWriter.Null);
        var game = new HeadlessGame(GameLauncher.StartHeadless(options), owned);
        Preferences.SetString(PrefKeys.AllLevelText, catalogueText ?? ContentResources.ShippedCatalogue());
        Preferences.SetInt(PrefKeys.CurrentLevel, level);
        // No start-up scene runs before this play scene, so there is no start-up advert to offer.
        Preferences.SetInt(PrefKeys.FromStarting, 0);
        // Nor a daily gift covering the start panel: the day's gift counts as given now.
        Preferences.SetString(PrefKeys.LastTime, RewardClock.Format(Engine.Device.DeviceClock.Now));
        if (!newPlayer) Preferences.SetInt(PrefKeys.Tutorial, 3);
        // The ad manager lives from the application's start, before any play scene.
        Ads.AdManager.CreateOnce(game.Runtime);
        return game;
    }

    /// <summary>Loads the play scene and runs until this load's builder has finished; false if it never did.</summary>
    public bool LoadPlayScene(int maxFrames = 600)
    {
        Runtime.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
        return Host.RunUntil(() => PrefabSpawner.Instance is { IsDestroyed: false, BuildFinished: true }, maxFrames);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownedFolder == null) return;
        try { Directory.Delete(_ownedFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
