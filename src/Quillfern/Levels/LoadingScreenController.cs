using Quillfern.Content;
using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Device;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Web;
using Quillfern.Game;
using Quillfern.Progress;

namespace Quillfern.Levels;

/// <summary>
/// The start-up scene's controller: picks the shadow quality, schedules the reminders, stores the level
/// catalogue (downloaded, or the shipped copy) and opens the play scene.
/// </summary>
public sealed class LoadingScreenController : Component
{
    public const string ReminderMessage = "Play Now to Earn More Rewards!!";

    /// <summary>Set by the scene: where the catalogue comes from, who schedules reminders, the product name.</summary>
    public CatalogueLoader? Loader;
    public ILocalNotifications? Notifications;
    /// <summary>The player's display settings; their shadow choice, when not the machine's, wins.</summary>
    public Settings.DisplaySettings? Display;
    public string ProductName = Settings.GameSettings.DefaultProductName;

    /// <summary>The play scene's background load, once started.</summary>
    public SceneLoadOperation? PlaySceneLoad { get; private set; }

    /// <summary>The ten reminders are written in the engine's background (each is a committed write); done when all are stored.</summary>
    public Task RemindersScheduled { get; private set; } = Task.CompletedTask;

    protected override void Start()
    {
        var machine = ShadowQualityFor(DeviceInfo.SystemMemoryMegabytes);
        Runtime.RenderSettings.ShadowQuality = Display?.ShadowQualityFor(machine) ?? machine;
        if (Notifications is { } notifications)
        {
            var title = ProductName;
            RemindersScheduled = Runtime.Background.Run("schedule the reminders", () =>
            {
                for (var k = 1; k <= 10; k++)
                    notifications.Schedule(TimeSpan.FromDays(k), title, ReminderMessage, "bell", (0f, 0.6f, 1f, 1f));
            });
        }
        StartSequence(LoadingLevel(), nameof(LoadingLevel));
    }

    /// <summary>Below 1800 MB no shadows; up to 3799 MB hard shadows; from 3800 MB soft ones too.</summary>
    public static ShadowQuality ShadowQualityFor(int megabytes) => megabytes switch
    {
        < 1800 => ShadowQuality.Off,
        < 3800 => ShadowQuality.Hard,
        _ => ShadowQuality.Soft,
    };

    public IEnumerator LoadingLevel()
    {
        yield return null;
        string text;
        string? etag = null;
        if (Loader != null)
        {
            var stored = StoredCatalogue.Read();
            var started = Start(Loader, stored);
            if (started.Request != null) yield return started.Request.Completion;
            var choice = Decide(Loader, started, stored);
            choice.WriteLog();
            text = choice.Text;
            etag = choice.ETag;
        }
        else
        {
            text = ContentResources.ShippedCatalogue();
        }
        StoredCatalogue.Write(text, etag);
        Preferences.SetInt(PrefKeys.FromStarting, 1);
        PlaySceneLoad = Runtime.Scenes.LoadInBackground(GameManager.PlaySceneName);
    }

    // Nothing a request does may keep the start-up from reaching the play scene: any fault ends in the shipped copy.
    private static (WebRequest? Request, Exception? Fault) Start(CatalogueLoader loader, StoredCatalogue? stored)
    {
        try { return (loader.Start(stored), null); }
        catch (Exception e) { return (null, e); }
    }

    private static CatalogueChoice Decide(CatalogueLoader loader, (WebRequest? Request, Exception? Fault) started, StoredCatalogue? stored)
    {
        try
        {
            return started.Request == null ? loader.Failed(started.Fault!) : loader.Decide(started.Request.Result, stored);
        }
        catch (Exception e)
        {
            return loader.Failed(e);
        }
    }
}
