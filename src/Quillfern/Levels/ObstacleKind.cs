namespace Quillfern.Levels;

/// <summary>Primary obstacles wear the theme's primary colour and can be pushed; touching a secondary one breaks the ball.</summary>
public enum ObstacleKind
{
    Primary,
    Secondary,
}
