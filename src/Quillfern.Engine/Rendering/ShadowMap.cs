using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// The scene's depth as the light sees it, drawn on the processor (<see cref="ShadowRasterizer"/>) and
/// sent to a one-channel float texture that the lit shader samples. It is kept in two layers: the still
/// one holds the casters that have not moved and is drawn again only when one of them moves or the
/// light's box changes; the live one is a copy of it with this frame's moving casters (whatever is in
/// motion) drawn over it.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    // Only rows that differ are copied and sent: the live layer is the still one except for rows
    // _liveFirst to _liveEnd (this or the last frame's moving casters), the texture is the still layer
    // except for rows _sentFirst to _sentEnd. False: not known to be so (a new still layer).
    private bool _liveKnown;
    private int _liveFirst, _liveEnd;
    private bool _sentKnown;
    private int _sentFirst, _sentEnd;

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

    /// <summary>The still layer, cleared, to draw the still casters into.</summary>
    public float[] BeginStill()
    {
        ShadowRasterizer.Clear(Raster.Still);
        _liveKnown = false;
        _sentKnown = false;
        return Raster.Still;
    }

    /// <summary>The live layer made equal to the still one again, to draw this frame's moving casters into.</summary>
    public float[] BeginLive()
    {
        if (_liveKnown) Raster.CopyStillToLive(_liveFirst, _liveEnd);
        else Raster.CopyStillToLive();
        _liveKnown = true;
        _liveFirst = _liveEnd = 0;
        return Raster.Live;
    }

    /// <summary>Notes rows of the live layer a moving caster was drawn into.</summary>
    public void AddLiveRows((int First, int End) rows)
    {
        if (rows.End <= rows.First) return;
        if (_liveEnd <= _liveFirst) (_liveFirst, _liveEnd) = rows;
        else { _liveFirst = Math.Min(_liveFirst, rows.First); _liveEnd = Math.Max(_liveEnd, rows.End); }
    }

    /// <summary>Sends the still layer: the rows where the texture differs from it.</summary>
    public void SendStill()
    {
        if (!_sentKnown) Send(Raster.Still, 0, Size);
        else Send(Raster.Still, _sentFirst, _sentEnd);
        _sentKnown = true;
        _sentFirst = _sentEnd = 0;
    }

    /// <summary>Sends the live layer: the rows where the texture differs from it.</summary>
    public void SendLive()
    {
        if (!_sentKnown) Send(Raster.Live, 0, Size);
        else if (_sentEnd <= _sentFirst) Send(Raster.Live, _liveFirst, _liveEnd);
        else if (_liveEnd <= _liveFirst) Send(Raster.Live, _sentFirst, _sentEnd);
        else Send(Raster.Live, Math.Min(_sentFirst, _liveFirst), Math.Max(_sentEnd, _liveEnd));
        _sentKnown = true;
        (_sentFirst, _sentEnd) = (_liveFirst, _liveEnd);
    }

    private void Send(float[] layer, int firstRow, int endRow)
    {
        if (endRow <= firstRow) return;
        fixed (float* p = layer) Rlgl.UpdateTexture(Texture, 0, firstRow, Size, endRow - firstRow, PixelFormat.UncompressedR32, p + firstRow * Size);
    }

    public void Dispose() => Rlgl.UnloadTexture(Texture);
}
