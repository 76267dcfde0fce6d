namespace Quillfern.Engine.Core;

/// <summary>
/// What the clock has counted so far, apart from the frame number: a replay that joins a play part-way
/// puts back the readings the recording had there, so every later sum and every wait falls out the same
/// to the last bit.
/// </summary>
public readonly record struct GameClockReadings(float FrameTime, float FixedTime, float UnscaledTime, float SmoothDeltaTime, float FixedStepCarry);
