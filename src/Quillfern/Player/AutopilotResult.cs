namespace Quillfern.Player;

/// <summary>How an autopilot run of one level ended; <see cref="Seconds"/> is game time from the start tap.</summary>
public sealed record AutopilotResult(int Level, string Outcome, float Seconds, int Score, int Frames, string? Error)
{
    public bool Won => Outcome == "win";
}
