namespace Quillfern.Levels;

/// <summary>The track's fixed measures, in platform-local units.</summary>
public static class TrackGeometry
{
    /// <summary>Platforms span x −5 to 5; their top surface is local y = 0.</summary>
    public const float HalfWidth = 5f;

    /// <summary>The ball's centre is held within x −4.55 to 4.55.</summary>
    public const float BallCentreLimit = 4.55f;

    public const float BallRadius = 0.45f;

    /// <summary>Room kept beyond the ball's radius when a gap is judged passable.</summary>
    public const float Clearance = 0.05f;

    /// <summary>An obstacle whose underside is at least this high passes over the ball.</summary>
    public const float Headroom = 2 * BallRadius + Clearance;
}
