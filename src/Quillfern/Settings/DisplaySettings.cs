using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;

namespace Quillfern.Settings;

/// <summary>
/// The player's display settings, kept in their own file under the user's configuration folder (not
/// with the progress): shadows, full screen, the frame-rate cap, and where the window stood.
/// </summary>
public sealed class DisplaySettings
{
    public ShadowChoice Shadows { get; set; } = ShadowChoice.Auto;
    public bool Fullscreen { get; set; }
    public FrameRateChoice FrameRate { get; set; } = FrameRateChoice.Sixty;
    public WindowPlacement? Window { get; set; }

    /// <summary>Raised after a setting changed through the settings card.</summary>
    public event Action? Changed;

    public void NotifyChanged() => Changed?.Invoke();

    /// <summary>The shadows to draw: the player's choice, else what the machine's memory allows.</summary>
    public ShadowQuality ShadowQualityFor(ShadowQuality machineDefault) => Shadows switch
    {
        ShadowChoice.Off => ShadowQuality.Off,
        ShadowChoice.Hard => ShadowQuality.Hard,
        ShadowChoice.Soft => ShadowQuality.Soft,
        _ => machineDefault,
    };

    /// <summary>Frames per second to pace the window at (0 uncapped); the display's rate falls back to 60 when it is unknown.</summary>
    public int FramesPerSecond(int displayRate) => FrameRate switch
    {
        FrameRateChoice.Display => displayRate > 0 ? displayRate : 60,
        FrameRateChoice.OneTwenty => 120,
        FrameRateChoice.Off => 0,
        _ => 60,
    };

    public DisplaySettings Copy() => new() { Shadows = Shadows, Fullscreen = Fullscreen, FrameRate = FrameRate, Window = Window };
}
