namespace Quillfern.Engine.Core.Frame;

/// <summary>A runtime's screen covers, in the order they were added.</summary>
internal sealed class ScreenCovers
{
    public List<IScreenCover> List { get; } = new();
}
