using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// The scene's depth as the light sees it, drawn on the processor (<see cref="ShadowRasterizer"/>) and
/// sent to a one-channel float texture that the lit shader samples. It is kept in two layers: the still
/// one holds the casters that have not moved and is drawn again only when one of them moves or the
/// light's box changes; the live one is a copy of it with this frame's moving casters (the ball, a
/// pushed obstacle) drawn over it.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    // Which layer the texture holds now (null: neither, or a layer changed since it was sent).
    private float[]? _sent;

    public ShadowMap(int size)
    {
        Size = size;
        Box = new ShadowBox(size);
        Raster = new ShadowRasterizer(size);
        Texture = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR32, 1);
        Valid = Texture != 0;
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public int Size { get; }
    public bool Valid { get; }
    public ShadowRasterizer Raster { get; }
    /// <summary>The depth texture the lit shader samples (0 nearest the light, 1 at the far side or nothing).</summary>
    public uint Texture { get; }
    /// <summary>Where the light's box is; the map's texels and depths follow it.</summary>
    public ShadowBox Box { get; }

    /// <summary>Sends <paramref name="layer"/> to the texture, unless it holds that layer unchanged already.</summary>
    public void Send(float[] layer, bool changed)
    {
        if (!changed && ReferenceEquals(_sent, layer)) return;
        fixed (float* p = layer) Rlgl.UpdateTexture(Texture, 0, 0, Size, Size, PixelFormat.UncompressedR32, p);
        _sent = layer;
    }

    public void Dispose() => Rlgl.UnloadTexture(Texture);
}
