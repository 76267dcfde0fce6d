using System.Numerics;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// View and projection for the world's left-handed axes (+x right, +y up, +z into the screen), in
/// System.Numerics row-vector form. Camera space keeps those axes, so +x lands right of centre
/// without any mirroring; only the triangle winding seen by OpenGL is reversed, which the
/// renderer answers by culling the other face.
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Perspective to OpenGL clip space (depth −1 at near, +1 at far), looking along +z.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Orthographic box of half-size (hx, hy) from near to far along +z.</summary>
    public static Matrix4x4 Orthographic(float hx, float hy, float near, float far) => new(
        1f / hx, 0, 0, 0,
        0, 1f / hy, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Pixel (top-left origin, y down) to a world ray.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenRay(in Matrix4x4 view, in Matrix4x4 projection, Vector2 pixel, float width, float height)
    {
        var ndc = new Vector2(pixel.X / width * 2f - 1f, 1f - pixel.Y / height * 2f);
        Matrix4x4.Invert(view * projection, out var inv);
        var near = Unproject(new Vector3(ndc, -1f), inv);
        var far = Unproject(new Vector3(ndc, 1f), inv);
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>World point to pixel (top-left origin, y down); z is the distance in front of the camera.</summary>
    public static Vector3 WorldToScreen(in Matrix4x4 view, in Matrix4x4 projection, Vector3 world, float width, float height)
    {
        var viewPos = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(viewPos, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height, viewPos.Z);
    }

    private static Vector3 Unproject(Vector3 ndc, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
