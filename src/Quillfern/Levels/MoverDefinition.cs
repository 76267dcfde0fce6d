namespace Quillfern.Levels;

/// <summary>
/// One mover on an obstacle. <see cref="Rate"/> is the spin rate (degrees per second) or the slide's
/// phase rate (`velocity`). <see cref="Min"/> and <see cref="Max"/> are a slide's ends, local to the
/// platform: add the platform's world position on that axis (x 0, y 0.5) for `minX`/`maxX`, `minY`/`maxY`.
/// </summary>
public sealed record MoverDefinition(MoverKind Kind, float Rate, float Min = 0, float Max = 0)
{
    public bool IsSlide => Kind is MoverKind.LeftRightMove or MoverKind.UpDown;
}
