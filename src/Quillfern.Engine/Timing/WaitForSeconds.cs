namespace Quillfern.Engine.Timing;

/// <summary>Waits for a span of game time (stretched by the time scale, stopped at scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
