namespace Quillfern.Game;

/// <summary>
/// The numbers that make a run feel as it does: frame and physics timing, the camera's glide and the ball's
/// body and forces. The game controller, the ball, the ball's template and the autopilot all read them here,
/// so the autopilot always plays the game as it is tuned. The track's measures are in
/// <see cref="Levels.TrackGeometry"/>.
/// </summary>
public static class PlayTuning
{
    public const int FrameRate = 60;

    /// <summary>Seconds of game time per physics step.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Physics steps per frame at the target frame rate.</summary>
    public const float StepsPerFrame = PhysicsStep * FrameRate;

    /// <summary>The camera's forward speed during a run, in units a second.</summary>
    public const float CameraSpeed = 3f;

    /// <summary>The ball is held at least this far ahead of the camera...</summary>
    public const float CameraLead = 4.9f;

    /// <summary>...and at most this far.</summary>
    public const float CameraReach = 80f;

    /// <summary>Force per pixel of drag: a drag across the whole window moves the ball about across the track (9 units over 540 pixels).</summary>
    public const float SteerForce = 4.6f;

    /// <summary>The forward push every physics step: it cruises at about 3.3 units a second against both drags, a little faster than the camera.</summary>
    public const float CruiseForce = 23.5f;

    public const float BallMass = 1f;

    // Drag and spin drag together stop the ball within about half a second of the finger stopping,
    // so it stays where it was put; a rolling ball with little spin drag kept drifting for seconds.
    public const float BallDrag = 5f;
    public const float BallAngularDrag = 5f;

    /// <summary>The ball's grip on the floor; it passes the spin drag's share of the slowing on to the roll.</summary>
    public const float BallFriction = 0.4f;
}
