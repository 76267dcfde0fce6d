using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Levels;

namespace Quillfern.Player;

/// <summary>
/// Widens the main camera's view in a narrow window so the whole width of the track stays on the screen
/// where the ball rolls, and a ball held against either rim at the camera's closest stays wholly in the
/// view; a wide window keeps the set field of view. During a run it also keeps up with a ball pushed so
/// far ahead that it would reach the interface along the top of the screen: the camera comes forward
/// with it, so the ball is never hidden.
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

    /// <summary>The interface drawn over the top of the play view during a run (level bar, score, best).</summary>
    public UiRect[] Covering = Array.Empty<UiRect>();

    private Camera? _camera;
    private Canvas? _canvas;

    private float _tanHalf = MathF.Tan(32f * MathF.PI / 180f);

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _canvas = Covering.Length == 0 ? null : Covering[0].Object.GetComponentInParent<Canvas>();
    }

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
        _tanHalf = tanHalf;
        KeepUpWithTheBall();
    }

    private void KeepUpWithTheBall()
    {
        if (GameManager.Instance is not { GameStarted: true, GameEnded: false }) return;
        if (BallController.Instance is not { } ball || ball.IsDestroyed) return;
        var p = ball.Transform.Position;
        var reach = ReachFor(p.Y);
        var eye = Transform.Position;
        if (p.Z - eye.Z > reach) Transform.Position = eye with { Z = p.Z - reach };
    }

    /// <summary>
    /// The farthest a ball at this height may be ahead of the camera with its whole outline below
    /// <see cref="Covering"/> (and the margin): the further ahead, the higher up the screen, so it is
    /// found by halving the range.
    /// </summary>
    public float ReachFor(float ballY)
    {
        if (_canvas == null) return PlayTuning.CameraReach;
        var tanHalf = _tanHalf;
        var depth = 0f;
        foreach (var rect in Covering)
            if (rect.Object.ActiveInHierarchy) depth = MathF.Max(depth, _canvas.Size.Y - rect.Rect.Y);
        // As a share of the half-height, from the middle of the view up to the interface's edge.
        var height = Screen.Height;
        var edge = 1f - 2f * (depth * _canvas.ScaleFactor) / MathF.Max(1f, height);
        var limit = (edge - Margin) * tanHalf;
        if (TopTan(PlayTuning.CameraReach, ballY) <= limit) return PlayTuning.CameraReach;
        float near = PlayTuning.CameraLead, far = PlayTuning.CameraReach;
        if (TopTan(near, ballY) > limit) return near;
        for (var i = 0; i < 24; i++)
        {
            var mid = 0.5f * (near + far);
            if (TopTan(mid, ballY) <= limit) near = mid; else far = mid;
        }
        return near;
    }

    /// <summary>The tangent above the view's middle of the top of a ball at this lead and height.</summary>
    private float TopTan(float lead, float ballY)
    {
        var eye = Transform.Position;
        var r = TrackGeometry.BallRadius;
        var v = new Vector3(0f, ballY, eye.Z + lead) - eye;
        return EdgeTan(Vector3.Dot(v, Transform.Up), Vector3.Dot(v, Transform.Forward), r);
    }

    /// <summary>
    /// The tangent off the view's axis of the far edge of a ball of radius <paramref name="r"/> whose centre
    /// stands <paramref name="off"/> off the axis and <paramref name="ahead"/> along it.
    /// </summary>
    private static float EdgeTan(float off, float ahead, float r) =>
        MathF.Tan(MathF.Atan2(off, ahead) + MathF.Asin(MathF.Min(1f, r / MathF.Sqrt(off * off + ahead * ahead))));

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
        var across = EdgeTan(MathF.Abs(x), z, r);
        var below = EdgeTan(-y, z, r);
        var keep = 1f - Margin;
        return MathF.Max(across / aspect, below) / keep;
    }
}
