using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// Looks along its object's +z with a perspective view. Screen points are pixels with the origin
/// at the top-left corner and y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;
    public Color BackgroundColor { get; set; } = Color.FromHex("#314D79");

    public int ViewportWidth => Object.World?.Runtime.Screen.Width ?? ScreenSize.DefaultWidth;
    public int ViewportHeight => Object.World?.Runtime.Screen.Height ?? ScreenSize.DefaultHeight;
    public float Aspect => (float)ViewportWidth / ViewportHeight;

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera; null if none.</summary>
    public static Camera? Main => Runtime.HasCurrent ? MainOf(Runtime.Current.World) : null;

    internal static Camera? MainOf(World world)
    {
        var cams = world.Runtime.Drawables.Cameras;
        foreach (var c in cams)
            if (c.Tag == MainCameraTag) return c;
        return cams.Count > 0 ? cams[0] : null;
    }

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);
    public Matrix4x4 ProjectionMatrix => CameraMath.Perspective(FieldOfView, Aspect, Near, Far);

    /// <summary>The ray from the camera through a pixel of the screen.</summary>
    public Mathematics.Ray ScreenPointToRay(Vector2 pixels)
    {
        var (o, d) = CameraMath.ScreenRay(ViewMatrix, ProjectionMatrix, pixels, ViewportWidth, ViewportHeight);
        return new Mathematics.Ray(o, d);
    }

    /// <summary>The pixel a world point lands on; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        CameraMath.WorldToScreen(ViewMatrix, ProjectionMatrix, world, ViewportWidth, ViewportHeight);

    protected internal override void OnEnable() => RenderRegistry.Add(Runtime.Drawables.Cameras, this);
    protected internal override void OnDisable() => Runtime.Drawables.Cameras.Remove(this);
}
