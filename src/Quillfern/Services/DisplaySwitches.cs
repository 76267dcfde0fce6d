using Quillfern.Engine.Device;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Levels;
using Quillfern.Settings;

namespace Quillfern.Services;

/// <summary>
/// The settings card's display rows: shadows (chosen by the machine, or off, hard, soft), full screen,
/// and the frame-rate cap. Each takes effect at once and is kept in the display settings file, not with
/// the progress. Without a window (headless) full screen is only remembered.
/// </summary>
public sealed class DisplaySwitches : Component
{
    public DisplaySettings? Settings;
    public IGameWindow? Window;
    public UiText? ShadowsCaption;
    public UiText? FullscreenCaption;
    public UiText? FrameRateCaption;

    private DisplaySettings Current => Settings ??= new DisplaySettings();

    protected override void Start()
    {
        Current.Changed += Show;
        if (Window != null) Window.FullscreenChanged += OnWindowFullscreen;
        Show();
    }

    protected override void OnDestroy()
    {
        Current.Changed -= Show;
        if (Window != null) Window.FullscreenChanged -= OnWindowFullscreen;
    }

    // F11 goes full screen too; the row follows it.
    private void OnWindowFullscreen(bool on)
    {
        Current.Fullscreen = on;
        Show();
    }

    public void Cycle_Shadows()
    {
        Click();
        Current.Shadows = Current.Shadows switch
        {
            ShadowChoice.Auto => ShadowChoice.Off,
            ShadowChoice.Off => ShadowChoice.Hard,
            ShadowChoice.Hard => ShadowChoice.Soft,
            _ => ShadowChoice.Auto,
        };
        Runtime.RenderSettings.ShadowQuality = Current.ShadowQualityFor(LoadingScreenController.ShadowQualityFor(DeviceInfo.SystemMemoryMegabytes));
        Current.NotifyChanged();
    }

    public void Toggle_Fullscreen()
    {
        Click();
        var on = !(Window?.IsFullscreen ?? Current.Fullscreen);
        Current.Fullscreen = on;
        Window?.SetFullscreen(on);
        Current.NotifyChanged();
    }

    public void Cycle_FrameRate()
    {
        Click();
        Current.FrameRate = Current.FrameRate switch
        {
            FrameRateChoice.Sixty => FrameRateChoice.Display,
            FrameRateChoice.Display => FrameRateChoice.OneTwenty,
            FrameRateChoice.OneTwenty => FrameRateChoice.Off,
            _ => FrameRateChoice.Sixty,
        };
        Current.NotifyChanged();
    }

    /// <summary>What the shadows row says: the choice, and for the machine's own choice what it chose.</summary>
    public static string ShadowsText(ShadowChoice choice, Engine.Rendering.ShadowQuality machine) => choice switch
    {
        ShadowChoice.Off => "OFF",
        ShadowChoice.Hard => "HARD",
        ShadowChoice.Soft => "SOFT",
        _ => "AUTO: " + machine.ToString().ToUpperInvariant(),
    };

    public static string FrameRateText(FrameRateChoice choice, int displayRate) => choice switch
    {
        FrameRateChoice.Display => displayRate > 0 ? $"SCREEN ({displayRate})" : "SCREEN",
        FrameRateChoice.OneTwenty => "120",
        FrameRateChoice.Off => "NO CAP",
        _ => "60",
    };

    private void Show()
    {
        var machine = LoadingScreenController.ShadowQualityFor(DeviceInfo.SystemMemoryMegabytes);
        if (ShadowsCaption != null) ShadowsCaption.Text = ShadowsText(Current.Shadows, machine);
        // The window changes at the next frame; the row shows what was asked.
        if (FullscreenCaption != null) FullscreenCaption.Text = Current.Fullscreen ? "ON" : "OFF";
        if (FrameRateCaption != null) FrameRateCaption.Text = FrameRateText(Current.FrameRate, Window?.DisplayRefreshRate ?? 0);
    }

    private static void Click() => SoundManager.Instance?.Play_Sound(0, SoundManager.Instance.Btn_Click);
}
