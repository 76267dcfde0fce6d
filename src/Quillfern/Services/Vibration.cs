using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Services;

/// <summary>
/// The device vibrator, used by the ball's death and the vibration switch. On the desktop the
/// <see cref="Device"/> is a stand-in the window host shows as a screen jolt.
/// </summary>
public static class Vibration
{
    private static IVibrator _device = new DesktopVibrator();

    static Vibration() => ProcessState.Register(() => _device = new DesktopVibrator());

    /// <summary>Where the calls go; the host or a test may replace it.</summary>
    public static IVibrator Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Vibrate(long milliseconds) => Call(d => d.Vibrate(milliseconds));

    public static void Vibrate(long[] pattern, int repeat) => Call(d => d.Vibrate(pattern, repeat));

    public static void Cancel() => Call(d => d.Cancel());

    /// <summary>The device is not asked: any Android device counts as having one.</summary>
    public static bool HasVibrator() => isAndroid();

    public static bool isAndroid() => false;

    // A failing vibrator must never take the caller's frame down with it.
    private static void Call(Action<IVibrator> call)
    {
        try { call(_device); }
        catch (Exception e) { Log.Error($"Vibration failed: {e.Message}"); }
    }
}
