namespace Quillfern.Levels;

/// <summary>The moving-piece components an obstacle can carry.</summary>
public enum MoverKind
{
    /// <summary>`RotatorY`: spins about its own up axis at `rotationVelocityY`.</summary>
    RotatorY,

    /// <summary>`RotatorZ`: spins about its own forward axis at `rotationVelocityZ`.</summary>
    RotatorZ,

    /// <summary>`Rotate`: turns its world yaw at a fixed 100 degrees per second.</summary>
    Rotate,

    /// <summary>`LeftRightMove`: sine slide along world x between `minX` and `maxX`.</summary>
    LeftRightMove,

    /// <summary>`UpDown`: sine slide along world y between `minY` and `maxY`.</summary>
    UpDown,
}
