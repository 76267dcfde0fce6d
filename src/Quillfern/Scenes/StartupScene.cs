/*
 * Assembles the first scene: a camera, a title canvas, a reminder toast and the controller that
 * drives loading. Shared services come from the current runtime, and the catalogue source made
 * from the settings is handed with the web service to the loader. Everything is only wired here;
 * LoadingScreenController receives the loader and the services it works with. The Reminders object
 * is marked to survive scene loads, so its toast is not tied to this scene's canvas.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Settings;
using Quillfern.Engine.UI;
using Quillfern.Engine.Web;
using Quillfern.Levels;
using Quillfern.Services;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>The start-up scene: a title card while the catalogue is fetched, then the play scene.</summary>
internal static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(SceneBuilder b)
    {
        var runtime = Runtime.Current;
        // Settings and the web service fall back to new instances when none is registered. The
        // notifications and display settings looked up further down have no fallback and are
        // passed on as null.
        var settings = runtime.TryGetService<GameSettings>() ?? new GameSettings();
        var web = runtime.TryGetService<WebGetService>() ?? new WebGetService();
        var source = new CatalogueSource(settings.LevelServer.BaseAddress, TimeSpan.FromSeconds(settings.LevelServer.TimeoutSeconds), CatalogueSource.DefaultMaxBytes);

        var cam = b.Create("Main Camera", new Vector3(0f, 3f, -10f));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => { c.ClearMode = CameraClearMode.Skybox; c.FieldOfView = 50f; });

        var canvas = b.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var centre = new Vector2(0.5f, 0.5f);
        Text(canvas, "Title", settings.ProductName.ToUpperInvariant(), centre, new Vector2(0f, 160f), new Vector2(1000f, 200f), 150f, Paper, outline: 8f);
        Text(canvas, "Tagline", "roll, push, dodge", centre, new Vector2(0f, 30f), new Vector2(900f, 80f), 52f, Paper.WithAlpha(0.85f), bold: false, outline: 3f);
        // Anchored to the bottom edge, unlike the title and tagline, so its 260 units are measured
        // up from there.
        var dots = Text(canvas, "Loading", "loading", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(600f, 80f), 44f, Paper.WithAlpha(0.8f), bold: false);
        dots.Object.AddComponent<ScaleTween>(t =>
        {
            t.From = Vector3.One;
            t.To = new Vector3(1.06f, 1.06f, 1f);
            t.Duration = 0.5f;
            t.Loops = -1;
            t.PingPong = true;
            t.PlayOnStart = true;
        });

        // Reminders that fall due while the game runs come up as a toast, in every scene.
        var reminders = b.Create("Reminders");
        // A child of Reminders with a canvas of its own, so the toast does not depend on the title
        // canvas, which is not marked to survive.
        var toastCanvas = b.Create("ToastCanvas", reminders);
        toastCanvas.AddComponent<Canvas>(c => c.SortOrder = 100);
        var toast = Rect(toastCanvas, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(900f, 120f));
        // Not a raycast target, so the toast's card does not catch taps.
        toast.AddComponent<UiImage>(i => { i.Color = Dim; i.CornerRadius = 60f; i.RaycastTarget = false; });
        var toastText = Text(toast, "Text", "", centre, Vector2.Zero, new Vector2(860f, 110f), 44f, Paper, bold: false);
        reminders.AddComponent<ReminderDelivery>(r =>
        {
            r.Notifications = runtime.TryGetService<ILocalNotifications>();
            r.Toast = toast;
            r.ToastText = toastText;
        });
        runtime.Scenes.MarkSurvivesLoads(reminders);

        MenuInterface.BuildMessaging(b);
        Ads.AdManager.CreateOnce(runtime, b);

        b.Create("LoadingScreen").AddComponent<LoadingScreenController>(l =>
        {
            l.Loader = CatalogueLoader.ForShippedContent(source, web);
            l.Notifications = runtime.TryGetService<ILocalNotifications>();
            l.Display = runtime.TryGetService<Settings.DisplaySettings>();
            l.ProductName = settings.ProductName;
        });
    }
}
