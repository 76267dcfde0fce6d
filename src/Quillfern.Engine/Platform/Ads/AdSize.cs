namespace Quillfern.Engine.Platform.Ads;

/// <summary>A banner's size in pixels; <see cref="FullWidth"/> as the width means "as wide as the screen".</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int FullWidth = -1;

    public bool IsFullWidth => Width == FullWidth;
}
