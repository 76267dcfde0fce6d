using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// A vibrator for machines without one. Each pulse is an intensity that falls from 1 to 0 over the
/// pulse, which the window host turns into a small screen jolt; patterns are walked on the real clock.
/// Bad arguments are logged and ignored, as the phone's vibrator service does, so nothing here throws.
/// </summary>
public sealed class DesktopVibrator : IVibrator
{
    private static readonly long[] NoPattern = Array.Empty<long>();

    private readonly TimeProvider _time;
    private readonly List<VibrationCall> _calls = new();
    private readonly object _gate = new();

    // What is vibrating now: a pattern (a one-shot is the pattern {0, ms}) and when it began.
    private long[] _active = NoPattern;
    private int _repeat = -1;
    private DateTimeOffset _startedAt;

    public DesktopVibrator(TimeProvider? time = null) => _time = time ?? DeviceTime.Instance;

    /// <summary>Every call so far, oldest first, including refused ones.</summary>
    public IReadOnlyList<VibrationCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    /// <summary>The intensity now, by this vibrator's clock.</summary>
    public float Intensity => IntensityAt(_time.GetUtcNow());

    public void Vibrate(long milliseconds)
    {
        var now = _time.GetUtcNow();
        var ok = milliseconds > 0;
        lock (_gate)
        {
            _calls.Add(new VibrationCall(VibrationCallKind.OneShot, now, milliseconds, NoPattern, -1, ok));
            if (ok) Begin(new[] { 0L, milliseconds }, -1, now);
        }
        if (!ok) Log.Error($"Vibration of {milliseconds} ms ignored: the length must be positive.");
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        var now = _time.GetUtcNow();
        var copy = pattern == null ? NoPattern : (long[])pattern.Clone();
        var problem = CheckPattern(copy, repeat, pattern == null);
        lock (_gate)
        {
            _calls.Add(new VibrationCall(VibrationCallKind.Pattern, now, SafeSum(copy, 0), copy, repeat, problem == null));
            if (problem == null) Begin(copy, repeat, now);
        }
        if (problem != null) Log.Error($"Vibration pattern ignored: {problem}");
    }

    public void Cancel()
    {
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            _calls.Add(new VibrationCall(VibrationCallKind.Cancel, now, 0, NoPattern, -1, true));
            _active = NoPattern;
            _repeat = -1;
        }
    }

    public float IntensityAt(DateTimeOffset at)
    {
        long[] pattern;
        int repeat;
        DateTimeOffset start;
        lock (_gate)
        {
            pattern = _active;
            repeat = _repeat;
            start = _startedAt;
        }
        if (pattern.Length == 0) return 0f;

        var elapsed = (at - start).TotalMilliseconds;
        if (elapsed < 0) return 0f;

        var pass = (double)SafeSum(pattern, 0);
        if (elapsed >= pass)
        {
            if (repeat < 0) return 0f;
            var loop = (double)SafeSum(pattern, repeat);
            if (loop <= 0) return 0f;
            return Walk(pattern, repeat, (elapsed - pass) % loop);
        }
        return Walk(pattern, 0, elapsed);
    }

    private void Begin(long[] pattern, int repeat, DateTimeOffset now)
    {
        _active = pattern;
        _repeat = repeat;
        _startedAt = now;
    }

    // Even entries are waits, odd entries are pulses.
    private static float Walk(long[] pattern, int from, double position)
    {
        for (var i = from; i < pattern.Length; i++)
        {
            var length = (double)pattern[i];
            if (position < length)
                return i % 2 == 1 ? (float)(1.0 - position / length) : 0f;
            position -= length;
        }
        return 0f;
    }

    private static string? CheckPattern(long[] pattern, int repeat, bool wasNull)
    {
        if (wasNull) return "no pattern was given.";
        if (pattern.Length == 0) return "the pattern is empty.";
        foreach (var d in pattern)
            if (d < 0) return $"the pattern holds a negative length ({d} ms).";
        if (repeat < -1 || repeat >= pattern.Length)
            return $"the repeat index {repeat} is outside the pattern of {pattern.Length} entries.";
        return null;
    }

    private static long SafeSum(long[] pattern, int from)
    {
        long sum = 0;
        for (var i = from; i < pattern.Length; i++)
        {
            if (pattern[i] <= 0) continue;
            sum = long.MaxValue - sum < pattern[i] ? long.MaxValue : sum + pattern[i];
        }
        return sum;
    }
}
