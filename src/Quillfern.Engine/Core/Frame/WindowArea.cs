namespace Quillfern.Engine.Core.Frame;

/// <summary>A runtime's window as its host last gave it; none until a host (or a stand-in for one) lays one out.</summary>
internal sealed class WindowArea
{
    public (int Width, int Height)? Size { get; set; }
}
