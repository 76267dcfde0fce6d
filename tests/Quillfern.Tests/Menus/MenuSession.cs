using Quillfern.Engine.Audio;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Services;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Menus;

/// <summary>Helpers over a headless play scene for the menus: the Back key, taps on controls, what was heard and felt.</summary>
internal static class MenuSession
{
    public static GameSession Loaded(int level = 1, string? catalogue = "0\n3 8")
    {
        var s = new GameSession(level, catalogue);
        s.LoadPlayScene();
        Audio(s).ClearRecord();
        return s;
    }

    public static MenuController Menu => MenuController.Instance ?? throw new InvalidOperationException("No menu.");

    public static SilentAudioDevice Audio(GameSession s) => (SilentAudioDevice)s.Runtime.GetService<IAudioDevice>();

    public static int Clicks(GameSession s) => Audio(s).Played.Count(p => p.ClipName == "Btn_Click");

    public static IReadOnlyList<VibrationCall> Buzzes => ((DesktopVibrator)Vibration.Device).Calls;

    /// <summary>Escape goes down on the next frame and up on the one after.</summary>
    public static void Back(GameSession s) => s.Press(Key.Escape);

    /// <summary>A tap with the scripted finger in the middle of a control, as a player would.</summary>
    public static void Tap(GameSession s, SceneObject control)
    {
        var canvas = FindCanvas(control) ?? throw new InvalidOperationException($"'{control.Name}' is on no canvas.");
        var rect = control.GetComponent<UiRect>()!.Rect;
        s.Tap(canvas.CanvasToPixel(rect.Center));
    }

    public static bool ShowsOn(SceneObject switchButton) =>
        switchButton.Transform.GetChild(0).Object.ActiveSelf && !switchButton.Transform.GetChild(1).Object.ActiveSelf;

    public static bool ShowsOff(SceneObject switchButton) =>
        !switchButton.Transform.GetChild(0).Object.ActiveSelf && switchButton.Transform.GetChild(1).Object.ActiveSelf;

    /// <summary>The level-exit panel's own switches: children 2 (vibration) and 3 (sound) of its first child.</summary>
    public static (SceneObject Vibration, SceneObject Sound) LevelExitSwitches()
    {
        var card = Menu.levelExitPanel!.Transform.GetChild(0);
        return (card.GetChild(2).Object, card.GetChild(3).Object);
    }

    /// <summary>True when <paramref name="o"/> is <paramref name="root"/> or lies under it.</summary>
    public static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }

    public static SceneObject Control(SceneObject panel, string path) =>
        panel.Transform.Find(path)?.Object ?? throw new InvalidOperationException($"No '{path}' under '{panel.Name}'.");

    private static Canvas? FindCanvas(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
