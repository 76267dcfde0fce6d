namespace Quillfern.Player;

/// <summary>How the autopilot plays once it has tapped to start.</summary>
public enum AutopilotMode
{
    /// <summary>Steers around every deadly block and rolls through the loose ones.</summary>
    Steer,

    /// <summary>Taps to start and then leaves the finger off the screen: the player who does nothing.</summary>
    Idle,

    /// <summary>Steers as <see cref="Steer"/> does and also shoves loose blocks off the track when that is safe.</summary>
    Score,

    /// <summary>
    /// The new player: no plan, no look-ahead. Steers straight at the nearest bright block ahead and swerves
    /// only when a deadly block is about to be hit, to the nearest line that misses it.
    /// </summary>
    Naive,
}
