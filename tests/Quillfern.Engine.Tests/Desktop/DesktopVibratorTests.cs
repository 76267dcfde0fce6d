using Microsoft.Extensions.Logging;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Tests.Desktop;

public sealed class DesktopVibratorTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly ManualClock _clock = new(T0);
    private readonly DesktopVibrator _vibrator;
    private readonly List<string> _errors = new();

    public DesktopVibratorTests()
    {
        _vibrator = new DesktopVibrator(_clock);
        Log.Listener = (level, line) => { if (level == LogLevel.Error) _errors.Add(line); };
    }

    public void Dispose() => Log.Listener = null;

    private float At(double ms) => _vibrator.IntensityAt(T0.AddMilliseconds(ms));

    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 1f)]
    [InlineData(25, 0.75f)]
    [InlineData(50, 0.5f)]
    [InlineData(99, 0.01f)]
    [InlineData(100, 0f)]
    [InlineData(5000, 0f)]
    public void A_pulse_falls_from_full_to_still_over_its_length(double ms, float expected)
    {
        _vibrator.Vibrate(100);
        Assert.Equal(expected, At(ms), 3);
    }

    [Fact]
    public void Every_call_is_recorded_with_its_time_and_length()
    {
        _vibrator.Vibrate(100);
        _clock.Advance(TimeSpan.FromSeconds(2));
        _vibrator.Vibrate(new long[] { 0, 30, 20, 50 }, -1);
        _clock.Advance(TimeSpan.FromSeconds(1));
        _vibrator.Cancel();

        var calls = _vibrator.Calls;
        Assert.Equal(3, calls.Count);
        Assert.Equal((VibrationCallKind.OneShot, T0, TimeSpan.FromMilliseconds(100)), (calls[0].Kind, calls[0].At, calls[0].Duration));
        Assert.Equal((VibrationCallKind.Pattern, T0.AddSeconds(2), 100L), (calls[1].Kind, calls[1].At, calls[1].Milliseconds));
        Assert.Equal(new long[] { 0, 30, 20, 50 }, calls[1].Pattern);
        Assert.Equal((VibrationCallKind.Cancel, T0.AddSeconds(3)), (calls[2].Kind, calls[2].At));
        Assert.All(calls, c => Assert.True(c.Accepted));
    }

    [Fact]
    public void The_intensity_property_follows_the_clock()
    {
        _vibrator.Vibrate(200);
        _clock.Advance(TimeSpan.FromMilliseconds(50));
        Assert.Equal(0.75f, _vibrator.Intensity, 3);
        _clock.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal(0f, _vibrator.Intensity);
    }

    [Fact]
    public void A_new_pulse_replaces_the_old_and_cancel_stops_it()
    {
        _vibrator.Vibrate(1000);
        _clock.Advance(TimeSpan.FromMilliseconds(500));
        _vibrator.Vibrate(100);
        Assert.Equal(1f, At(500), 3);
        Assert.Equal(0f, At(600));

        _vibrator.Vibrate(1000);
        _vibrator.Cancel();
        Assert.Equal(0f, At(500));
    }

    [Theory]
    // Wait 100, pulse 200, wait 100, pulse 200, once.
    [InlineData(-1, 50, 0f)]
    [InlineData(-1, 100, 1f)]
    [InlineData(-1, 200, 0.5f)]
    [InlineData(-1, 350, 0f)]
    [InlineData(-1, 450, 0.75f)]
    [InlineData(-1, 650, 0f)]
    [InlineData(-1, 100000, 0f)]
    // The same, looping back to the second wait after the first pass (600 ms), each loop 300 ms.
    [InlineData(2, 650, 0f)]
    [InlineData(2, 750, 0.75f)]
    [InlineData(2, 1050, 0.75f)]
    [InlineData(2, 600 + 300 * 1000 + 150, 0.75f)]
    public void A_pattern_is_walked_on_the_clock(int repeat, double ms, float expected)
    {
        _vibrator.Vibrate(new long[] { 100, 200, 100, 200 }, repeat);
        Assert.Equal(expected, At(ms), 3);
    }

    [Fact]
    public void A_repeating_pattern_runs_until_cancelled()
    {
        _vibrator.Vibrate(new long[] { 0, 100 }, 0);
        Assert.Equal(0.5f, At(3_600_000 + 50), 3);
        _vibrator.Cancel();
        Assert.Equal(0f, At(3_600_000 + 50));
    }

    public static TheoryData<long[]?, int> BadPatterns => new()
    {
        { null, -1 },
        { Array.Empty<long>(), -1 },
        { new long[] { 0, -5 }, -1 },
        { new long[] { 0, 100 }, 2 },
        { new long[] { 0, 100 }, -2 },
    };

    [Theory]
    [MemberData(nameof(BadPatterns))]
    public void A_bad_pattern_is_logged_and_ignored_and_keeps_the_current_pulse(long[]? pattern, int repeat)
    {
        _vibrator.Vibrate(100);
        _vibrator.Vibrate(pattern!, repeat);

        Assert.Single(_errors);
        Assert.False(_vibrator.Calls[^1].Accepted);
        Assert.Equal(0.5f, At(50), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-100)]
    public void A_pulse_without_length_is_logged_and_ignored(long ms)
    {
        _vibrator.Vibrate(ms);
        Assert.Single(_errors);
        Assert.False(_vibrator.Calls[^1].Accepted);
        Assert.Equal(0f, At(0));
    }

    [Fact]
    public void Extreme_lengths_neither_hang_nor_overflow()
    {
        _vibrator.Vibrate(new long[] { 0, 0, 0 }, 0);
        Assert.Equal(0f, At(10));

        _vibrator.Vibrate(long.MaxValue);
        Assert.Equal(1f, At(1000), 3);
        Assert.Equal(TimeSpan.MaxValue, _vibrator.Calls[^1].Duration);

        _vibrator.Vibrate(new[] { long.MaxValue, long.MaxValue }, 0);
        Assert.Equal(0f, At(1000));
    }
}
