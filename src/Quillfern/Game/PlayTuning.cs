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

    /// <summary>
    /// The forward push every physics step: against both drags (about 6.6 per unit of speed when rolling) the
    /// ball cruises at the camera's speed, so a ball left alone keeps its place on the screen instead of creeping up it.
    /// </summary>
    public const float CruiseForce = 19.75f;

    public const float BallMass = 1f;

    // Drag and spin drag together stop the ball within about half a second of the finger stopping,
    // so it stays where it was put; a rolling ball with little spin drag kept drifting for seconds.
    public const float BallDrag = 5f;
    public const float BallAngularDrag = 5f;

    /// <summary>The ball's grip on the floor; it passes the spin drag's share of the slowing on to the roll.</summary>
    public const float BallFriction = 0.4f;
}
