using System.Numerics;
using Quillfern.Engine.Physics;

namespace Quillfern.Engine.Mathematics;

/// <summary>
/// Perspective camera maths. The camera looks along its +z with +y up and +x to the right; screen pixels
/// have their origin at the top-left corner, +x right and +y down. The field of view is vertical, in degrees.
/// </summary>
public static class CameraProjection
{
    /// <summary>The ray from the camera's position through a screen point given in pixels.</summary>
    public static Ray ScreenPointToRay(Vector3 position, Quaternion rotation, float verticalFovDegrees, Vector2 viewportSize, Vector2 screenPoint)
    {
        var tanHalf = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var aspect = viewportSize.X / viewportSize.Y;
        var ndcX = 2f * screenPoint.X / viewportSize.X - 1f;
        var ndcY = 1f - 2f * screenPoint.Y / viewportSize.Y;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        return new Ray(position, Vector3.Transform(local, rotation));
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels, z the depth along the camera's forward axis
    /// (negative behind the camera, where x and y mean nothing).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Vector3 position, Quaternion rotation, float verticalFovDegrees, Vector2 viewportSize, Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - position, Quaternion.Inverse(rotation));
        if (MathF.Abs(local.Z) < 1e-12f) return new Vector3(float.NaN, float.NaN, 0f);
        var tanHalf = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var aspect = viewportSize.X / viewportSize.Y;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * viewportSize.X, (1f - ndcY) * 0.5f * viewportSize.Y, local.Z);
    }
}
