using System.Numerics;
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>A depth-only framebuffer drawn from the light; its depth texture is sampled by the lit shader.</summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }
    public uint Framebuffer { get; }
    public uint DepthTexture { get; }
    public bool Valid { get; }
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Aims the light's box at the area in front of the camera, snapped to whole texels so edges do not crawl.</summary>
    public void Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 lightDirection, float halfSize)
    {
        var centre = cameraPosition + cameraForward * (halfSize * 0.6f);
        var rotation = Mathematics.QuaternionUtil.LookRotation(lightDirection,
            MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lightView = CameraMath.View(Vector3.Zero, rotation);
        var texel = 2f * halfSize / Size;
        var c = Vector3.Transform(centre, lightView);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        var depth = halfSize * 4f;
        var shift = Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z + depth * 0.5f);
        ViewProjection = lightView * shift * CameraMath.Orthographic(halfSize, halfSize, 0.1f, depth);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
