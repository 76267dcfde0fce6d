namespace Quillfern.Engine.Core;

/// <summary>
/// Frame and physics time. The frame's game time is the real frame time times <see cref="TimeScale"/>;
/// physics runs in fixed steps of <see cref="FixedDeltaTime"/> game seconds from an accumulator,
/// at most <see cref="MaxStepsPerFrame"/> a frame (the rest is dropped so a stall cannot snowball).
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _accumulator;

    /// <summary>
    /// Game time carried towards the next physics step. A replay that joins a play part-way puts back the
    /// carry the recording had there, so its steps fall in the same frames.
    /// </summary>
    public float FixedStepCarry
    {
        get => _accumulator;
        set => _accumulator = Math.Max(0f, value);
    }

    /// <summary>The times counted so far; set to put back a recorded play's.</summary>
    public GameClockReadings Readings
    {
        get => new(FrameTime, FixedTime, UnscaledTime, SmoothDeltaTime, _accumulator);
        set
        {
            FrameTime = value.FrameTime;
            FixedTime = value.FixedTime;
            UnscaledTime = value.UnscaledTime;
            SmoothDeltaTime = value.SmoothDeltaTime;
            FixedStepCarry = value.FixedStepCarry;
        }
    }

    /// <summary>Game seconds of this frame (inside a physics step: the step length).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;
    /// <summary>Game seconds since start (inside a physics step: the time of that step).</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;
    public float FrameTime { get; private set; }
    public float FixedTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    public bool InEndOfFrame { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The longest real frame time taken into account, in seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? MathF.Max(value, 1e-4f) : _fixedDeltaTime;
    }

    internal void BeginFrame(float realSeconds)
    {
        FrameCount++;
        realSeconds = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        FrameDeltaTime = realSeconds * _timeScale;
        FrameTime += FrameDeltaTime;
        // Smoothed like a short moving average, so one hitch does not jolt what reads it.
        SmoothDeltaTime += (FrameDeltaTime - SmoothDeltaTime) * 0.2f;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>How many physics steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        var steps = (int)MathF.Floor((_accumulator + 1e-6f) / _fixedDeltaTime);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0f;
            return steps;
        }
        _accumulator -= steps * _fixedDeltaTime;
        if (_accumulator < 0f) _accumulator = 0f;
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += _fixedDeltaTime;
}
