using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Levels;

namespace Quillfern.Player;

/// <summary>
/// Widens the main camera's view in a narrow window so the whole width of the track, rims and a ball on
/// them included, stays on the screen where the ball rolls; a wide window keeps the set field of view.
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

    private Camera? _camera;

    protected override void Start() => _camera = GetComponent<Camera>();

    public void LateUpdate()
    {
        if (_camera == null) return;
        var height = Transform.Position.Y - 0.5f;
        var depth = MathF.Sqrt(height * height + FitDistance * FitDistance);
        var tanAcross = HalfWidth / depth;
        var aspect = MathF.Max(0.1f, _camera.Aspect);
        var needed = 2f * MathF.Atan(tanAcross / aspect) * 180f / MathF.PI;
        _camera.FieldOfView = MathF.Max(BaseFieldOfView, needed);
    }
}
