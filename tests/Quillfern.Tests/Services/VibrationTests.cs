/*
 * Checks that the static Vibration class passes calls to whichever device is set, and logs a
 * device's exceptions instead of letting them reach the caller. The device and the log listener
 * are process-wide, so the constructor installs a new recording device for each test and Dispose
 * clears the listener and resets the process state.
 */
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;
using Quillfern.Services;

namespace Quillfern.Tests.Services;

public sealed class VibrationTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly DesktopVibrator _device = new(new ManualClock(T0));

    public VibrationTests() => Vibration.Device = _device;

    public void Dispose()
    {
        // Without this, the listener of the failing-device test would keep collecting lines from
        // later tests.
        Log.Listener = null;
        ProcessState.ResetAll();
    }

    [Fact]
    public void Calls_reach_the_device_and_are_recorded()
    {
        Vibration.Vibrate(100);
        Vibration.Vibrate(new long[] { 0, 50, 50, 50 }, -1);
        Vibration.Cancel();

        // A pattern is recorded by its whole length, pauses included: 0 + 50 + 50 + 50 = 150.
        // Cancel is recorded with 0.
        Assert.Equal(
            new[] { (VibrationCallKind.OneShot, 100L), (VibrationCallKind.Pattern, 150L), (VibrationCallKind.Cancel, 0L) },
            _device.Calls.Select(c => (c.Kind, c.Milliseconds)));
    }

    [Fact]
    public void The_desktop_is_not_android_and_has_no_vibrator()
    {
        Assert.False(Vibration.isAndroid());
        Assert.False(Vibration.HasVibrator());
    }

    [Fact]
    public void A_failing_device_is_logged_and_never_throws_at_the_caller()
    {
        var errors = new List<string>();
        Log.Listener = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        Vibration.Device = new BrokenVibrator();

        Vibration.Vibrate(100);
        Vibration.Vibrate(new long[] { 0, 10 }, 0);
        Vibration.Cancel();

        // One error for each of the three calls; an exception that escaped would have ended the
        // test before this point.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("bridge lost", e));
    }

    [Fact]
    public void Starting_the_process_again_brings_back_a_fresh_desktop_device()
    {
        Vibration.Vibrate(100);
        ProcessState.ResetAll();

        var fresh = Assert.IsType<DesktopVibrator>(Vibration.Device);
        // The reset must build a new device, not empty the old one, so the earlier call is absent
        // from the new record.
        Assert.NotSame(_device, fresh);
        Assert.Empty(fresh.Calls);
    }

    [Fact]
    public void The_device_cannot_be_set_to_nothing()
    {
        Assert.Throws<ArgumentNullException>(() => Vibration.Device = null!);
        // The null is refused before the assignment takes effect, so the earlier device stays in
        // place.
        Assert.Same(_device, Vibration.Device);
    }

    /// <summary>
    /// Throws from each of the three calls that Vibration forwards, with a message the test can
    /// look for in the log.
    /// </summary>
    private sealed class BrokenVibrator : IVibrator
    {
        public void Vibrate(long milliseconds) => throw new InvalidOperationException("bridge lost");
        public void Vibrate(long[] pattern, int repeat) => throw new InvalidOperationException("bridge lost");
        public void Cancel() => throw new InvalidOperationException("bridge lost");
        public float IntensityAt(DateTimeOffset at) => 0f;
    }
}
