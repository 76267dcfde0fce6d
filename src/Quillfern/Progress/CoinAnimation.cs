using System.Collections;
using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;

namespace Quillfern.Progress;

/// <summary>
/// One coin of the burst: on activation it hides at the burst origin, springs out to its place in the
/// layout, then dips and flies to the coin counter, where it switches itself off and goes back home.
/// </summary>
public sealed class CoinAnimation : Component
{
    public const float OpeningWait = 0.5f;
    public const float FlightTime = 1.3f;
    public const float Dip = 200f;

    public SceneObject? target;
    public float wait;
    private float time;
    private float time1;
    private float x;
    private float y;
    private Vector2 startPo;
    public AnimationCurve curve = new();
    public AnimationCurve curve1 = new();

    private UiRect? _rect;
    private UiImage? _image;

    /// <summary>Moving time so far; both curves are read at it.</summary>
    public float MovingTime => time1;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<UiRect>();
        _image ??= GetComponent<UiImage>();
        if (_rect == null) return;
        time = 0f;
        time1 = 0f;
        var here = _rect.WorldPosition;
        x = here.X;
        y = here.Y;
        startPo = here;
        _rect.WorldPosition = Origin;
        if (_image != null) _image.Color = Color.White.WithAlpha(0f);
        StartSequence(Mov(), nameof(Mov));
    }

    public IEnumerator Mov()
    {
        yield return new WaitForSeconds(OpeningWait);
        if (_image != null) _image.Color = Color.White;
        var origin = Origin;
        curve = new AnimationCurve(new Keyframe(0f, origin.X), new Keyframe(0.01f, x));
        curve1 = new AnimationCurve(new Keyframe(0f, origin.Y), new Keyframe(0.01f, y));
        while (time < wait)
        {
            time += Time.DeltaTime;
            yield return null;
        }
        while (true)
        {
            yield return null;
            if (Step(1f)) break;
        }
        StartSequence(Mov1(), nameof(Mov1));
    }

    public IEnumerator Mov1()
    {
        var to = target?.GetComponent<UiRect>()?.WorldPosition ?? startPo;
        x = to.X;
        y = to.Y;
        var p = Position;
        curve = new AnimationCurve(new Keyframe(0f, p.X), new Keyframe(FlightTime, x));
        curve1 = new AnimationCurve(new Keyframe(0f, p.Y), new Keyframe(0.7f, p.Y - Dip), new Keyframe(FlightTime, y));
        while (true)
        {
            yield return null;
            if (Step(5f)) break;
        }
        Object.SetActive(false);
        if (_rect != null) _rect.WorldPosition = startPo;
    }

    /// <summary>One frame of motion towards the curves' point; true once within <paramref name="near"/> of it on both axes.</summary>
    private bool Step(float near)
    {
        time1 += Time.DeltaTime;
        var goal = new Vector2(curve.Evaluate(time1), curve1.Evaluate(time1));
        var p = Vector2.Lerp(Position, goal, Math.Clamp(Time.DeltaTime * 10f, 0f, 1f));
        Position = p;
        return MathF.Abs(p.X - goal.X) < near && MathF.Abs(p.Y - goal.Y) < near;
    }

    private Vector2 Position
    {
        get => _rect?.WorldPosition ?? Vector2.Zero;
        set { if (_rect != null) _rect.WorldPosition = value; }
    }

    private Vector2 Origin => Transform.Parent?.Object.GetComponent<UiRect>()?.WorldPosition ?? Position;
}
