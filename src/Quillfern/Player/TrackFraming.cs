using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using System.Numerics;
using Quillfern.Game;
using Quillfern.Levels;

namespace Quillfern.Player;

/// <summary>
/// Widens the main camera's view in a narrow window so the whole width of the track stays on the screen
/// where the ball rolls, and a ball held against either rim at the camera's closest stays wholly in the
/// view; a wide window keeps the set field of view.
/// </summary>
public sealed class TrackFraming : Component, ILateUpdatable
{
    /// <summary>
    /// The vertical field of view in a window wide enough for the track: wide enough that a ball held back
    /// against a stack (at the camera's closest) stays clear of a banner along the bottom of a landscape window.
    /// </summary>
    public float BaseFieldOfView = 64f;

    /// <summary>How far ahead of the camera, along the ground, the track must fit across.</summary>
    public float FitDistance = 8.5f;

    /// <summary>Half the width that must fit: the track and a little room past its rims.</summary>
    public float HalfWidth = TrackGeometry.HalfWidth + 0.4f;

    /// <summary>The share of the view's half-width (and half-height) kept clear round a ball at its extremes.</summary>
    public float Margin = 0.04f;

    private Camera? _camera;

    protected override void Start() => _camera = GetComponent<Camera>();

    public void LateUpdate()
    {
        if (_camera == null) return;
        var height = Transform.Position.Y - 0.5f;
        var depth = MathF.Sqrt(height * height + FitDistance * FitDistance);
        var tanAcross = HalfWidth / depth;
        var aspect = MathF.Max(0.1f, _camera.Aspect);
        var tanHalf = MathF.Max(MathF.Tan(BaseFieldOfView * MathF.PI / 360f), tanAcross / aspect);
        tanHalf = MathF.Max(tanHalf, BallAtClosestTan(aspect));
        _camera.FieldOfView = 2f * MathF.Atan(tanHalf) * 180f / MathF.PI;
    }

    /// <summary>
    /// The half-height tangent that keeps a ball on a rim, as close as the camera lets it come, inside the
    /// view with the margin: across (its far side from the middle) and below (its lower side).
    /// </summary>
    private float BallAtClosestTan(float aspect)
    {
        var eye = Transform.Position;
        var r = TrackGeometry.BallRadius;
        var centre = new Vector3(TrackGeometry.BallCentreLimit, 0.5f + r, eye.Z + PlayTuning.CameraLead);
        var v = centre - eye;
        var (x, y, z) = (Vector3.Dot(v, Transform.Right), Vector3.Dot(v, Transform.Up), Vector3.Dot(v, Transform.Forward));
        var across = MathF.Tan(MathF.Atan2(MathF.Abs(x), z) + MathF.Asin(MathF.Min(1f, r / MathF.Sqrt(x * x + z * z))));
        var below = -MathF.Tan(MathF.Atan2(y, z) - MathF.Asin(MathF.Min(1f, r / MathF.Sqrt(y * y + z * z))));
        var keep = 1f - Margin;
        return MathF.Max(across / aspect, below) / keep;
    }
}
