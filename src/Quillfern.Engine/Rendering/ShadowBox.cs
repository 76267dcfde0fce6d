using System.Numerics;
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// The light's orthographic box around what must be shaded, and how it maps onto a square shadow map.
/// It is refitted only when what must be shaded no longer fits it (or the light turns), so the map's
/// still layer lasts while the camera glides; when it moves, its corner lands on whole texels, so
/// shadow edges do not crawl.
/// </summary>
internal sealed class ShadowBox
{
    // The light's box grows and shrinks in these steps (world units), so its texels keep their size
    // from frame to frame and the snapping below holds edges still.
    private const float SizeStep = 2f;
    // Texels of room around the receivers, for the soft filter's reach.
    private const int MarginTexels = 3;
    // Room for the view to move before the box must be refitted, as a share of the box's side.
    private const float SlideShare = 0.125f;
    // The depth range is kept in these steps (world units) and refitted only when things leave it.
    private const float DepthStep = 2f;

    private bool _fitted;
    private Vector2 _boxMin;
    private Vector2 _texel;
    private float _near;
    private float _far;

    public ShadowBox(int size) => Size = size;

    /// <summary>Side of the map in texels.</summary>
    public int Size { get; }
    /// <summary>World space to the light's clip space (−1 to 1 across the box, near to far).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>From world space to map texels (x, y, row 0 at the bottom) and depth from 0 to 1 (z), for the rasterizer.</summary>
    public Matrix4x4 WorldToMap { get; private set; }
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
    /// nearest thing that can shade them). The box stays where it was while they fit in it; when it
    /// moves, its corner lands on whole texels, so edges do not crawl. True when the box changed.
    /// </summary>
    public bool Fit(in Matrix4x4 lightView, in Bounds receivers, float nearestCaster)
    {
        var min = new Vector2(receivers.Min.X, receivers.Min.Y);
        var max = new Vector2(receivers.Max.X, receivers.Max.Y);
        var near = MathF.Min(nearestCaster, receivers.Min.Z) - 0.5f;
        var far = receivers.Max.Z + 0.5f;
        var fresh = !_fitted || lightView != LightView;
        var changed = fresh;
        // Texel sizes that leave room for the margins, the snap of the corner and the slide. A side
        // grows at once but shrinks only when it is well too large, so a size on the edge of a step
        // does not flip from frame to frame.
        var usable = Size - 2 * MarginTexels - 1;
        var texel = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var needed = StepUp((max[axis] - min[axis]) * (1f + SlideShare));
            var had = _texel[axis] * usable;
            texel[axis] = !fresh && needed <= had && needed >= had - 2 * SizeStep ? _texel[axis] : needed / usable;
        }
        var boxMin = _boxMin;
        for (var axis = 0; axis < 2; axis++)
        {
            var t = texel[axis];
            var lo = min[axis] - MarginTexels * t;
            var hi = max[axis] + (MarginTexels + 1) * t;
            var side = t * Size;
            var same = !fresh && t == _texel[axis];
            if (same && lo >= _boxMin[axis] && hi <= _boxMin[axis] + side) continue;
            // Moved out past one side: start the box at the receivers' other side, so they have the
            // whole slide to travel on in the same direction. Otherwise centre them.
            if (same && hi > _boxMin[axis] + side) boxMin[axis] = MathF.Floor(lo / t) * t;
            else if (same && lo < _boxMin[axis]) boxMin[axis] = MathF.Ceiling((hi - side) / t) * t;
            else boxMin[axis] = MathF.Floor((lo + hi - side) * 0.5f / t) * t;
            changed = true;
        }
        if (texel != _texel) changed = true;
        if (changed || near < _near || far > _far || far - near < _far - _near - 2 * DepthStep)
        {
            _near = MathF.Floor(near / DepthStep) * DepthStep;
            _far = MathF.Ceiling(far / DepthStep) * DepthStep;
            changed = true;
        }
        if (!changed) return false;

        _fitted = true;
        _boxMin = boxMin;
        _texel = texel;
        LightView = lightView;
        var width = texel.X * Size;
        var height = texel.Y * Size;
        DepthRange = _far - _near;
        TexelWorldSize = MathF.Max(width, height) / Size;
        var shift = Matrix4x4.CreateTranslation(-(boxMin.X + width * 0.5f), -(boxMin.Y + height * 0.5f), 0f);
        ViewProjection = lightView * shift * CameraMath.Orthographic(width * 0.5f, height * 0.5f, _near, _far);
        // Clip space (−1 to 1) to texels and to depth from 0 to 1, as the lit shader reads them.
        WorldToMap = ViewProjection * Matrix4x4.CreateScale(Size * 0.5f, Size * 0.5f, 0.5f) * Matrix4x4.CreateTranslation(Size * 0.5f, Size * 0.5f, 0.5f);
        return true;
    }

    private static float StepUp(float length) => MathF.Max(SizeStep, MathF.Ceiling(length / SizeStep) * SizeStep);
}
