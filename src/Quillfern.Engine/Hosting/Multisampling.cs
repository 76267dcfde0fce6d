namespace Quillfern.Engine.Hosting;

/// <summary>Whether the window asks for 4× multisampling.</summary>
public enum Multisampling
{
    /// <summary>On for a graphics card, off where OpenGL is drawn by the processor (llvmpipe, softpipe), where it doubles a frame's cost.</summary>
    Auto,
    On,
    Off,
}
