using System.Numerics;
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// The scene's depth as the light sees it, drawn into a framebuffer whose colour texture the lit shader
/// samples. The depth is packed into the colour channels rather than read from a depth texture: a
/// software rasteriser (llvmpipe) reads an 8-bit colour texture several times faster than a depth one,
/// which on its own made shadows cost more than half of a frame.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    // The light's box grows and shrinks in these steps (world units), so its texels keep their size
    // from frame to frame and the snapping below holds edges still.
    private const float SizeStep = 2f;
    // Texels of room around the receivers, for the soft filter's reach.
    private const int MarginTexels = 3;

    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        DepthTexture = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var depthBuffer = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Framebuffer, depthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Valid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        // Packed values must not be blended: nearest texels only; outside the map is handled by the shader.
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }



    public int Size { get; }
    public uint Framebuffer { get; }
    /// <summary>The colour texture holding the packed depth (0 nearest the light, 1 at the far side or nothing).</summary>
    public uint DepthTexture { get; }
    public bool Valid { get; }
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The light's view alone: world to light space (+z away from the light).</summary>
    public Matrix4x4 LightView { get; private set; }
    /// <summary>World units from the box's near to its far side; depths in the map are fractions of it.</summary>
    public float DepthRange { get; private set; } = 1f;
    /// <summary>World units across one texel, along the map's wider side.</summary>
    public float TexelWorldSize { get; private set; }

    public static Matrix4x4 LightViewFor(Vector3 lightDirection) => CameraMath.View(Vector3.Zero,
        Mathematics.QuaternionUtil.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));

    /// <summary>
    /// Aims the light's box at <paramref name="receivers"/> (light-space bounds of what must be shaded),
    /// reaching back towards the light to <paramref name="nearestCaster"/> (the light-space depth of the
    /// nearest thing that can shade them). The box's corner is snapped to whole texels, so edges do not crawl.
    /// </summary>
    public void Fit(in Matrix4x4 lightView, in Bounds receivers, float nearestCaster)
    {
        LightView = lightView;
        var min = receivers.Min;
        var max = receivers.Max;
        // Texel sizes that leave room for the margins and for the snap of the corner on both sides.
        var texelX = StepUp(max.X - min.X) / (Size - 2 * MarginTexels - 1);
        var texelY = StepUp(max.Y - min.Y) / (Size - 2 * MarginTexels - 1);
        var x0 = (MathF.Floor(min.X / texelX) - MarginTexels) * texelX;
        var y0 = (MathF.Floor(min.Y / texelY) - MarginTexels) * texelY;
        var width = texelX * Size;
        var height = texelY * Size;
        var near = MathF.Min(nearestCaster, min.Z) - 0.5f;
        var far = max.Z + 0.5f;
        DepthRange = far - near;
        TexelWorldSize = MathF.Max(width, height) / Size;
        var shift = Matrix4x4.CreateTranslation(-(x0 + width * 0.5f), -(y0 + height * 0.5f), 0f);
        ViewProjection = lightView * shift * CameraMath.Orthographic(width * 0.5f, height * 0.5f, near, far);
    }

    private static float StepUp(float length) => MathF.Max(SizeStep, MathF.Ceiling(length / SizeStep) * SizeStep);

    public void Dispose()
    {
        // Raylib's framebuffer unload also deletes its depth attachment.
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
