using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Levels;

namespace Quillfern.Player;

/// <summary>
/// The tutorial's steering: while the tutorial's drag is under way it carries the ball with the finger
/// directly, no forces, x with the finger's sideways movement and z with its movement up the screen.
/// Sits on the ball, disabled; the tutorial switches it on and off.
/// </summary>
public sealed class HoleController_Tutorial : Component, IUpdatable, IFixedUpdatable
{
    public static HoleController_Tutorial? Instance;

    public Camera? MainCamera;
    public bool _is_mouse_down;
    public Vector3 _a;
    public Vector3 _b;

    protected override void Awake() => Instance = this;

    protected override void Start() => MainCamera = Camera.Main;

    public void Update()
    {
        if (Input.PointerDown && _is_mouse_down) _a = Finger.ScreenPosition();
        // A tap whose press and release fall in one frame ends the drag it started; a release then a new press does not.
        if (Input.PointerUp && !Input.PointerHeld) _is_mouse_down = false;
    }

    public void FixedUpdate()
    {
        if (!_is_mouse_down) return;
        _b = Finger.ScreenPosition();
        var v = new Vector3(_b.X - _a.X, 0f, _b.Y - _a.Y);
        if (v.Length() > 0.1f) Move(v * Time.SmoothDeltaTime * 1.5f);
        _a = _b;
    }

    private void Move(Vector3 by)
    {
        // A dynamic body is placed where code puts it, so moving the transform moves the ball. The placing
        // stops at the rims itself: a body put past one stands over the air until the frame's end pulls it
        // back, and a step or two there is enough for it to start falling.
        var body = GetComponent<Rigidbody>();
        var to = (body?.Position ?? Transform.Position) + by;
        to.X = Math.Clamp(to.X, -TrackGeometry.BallCentreLimit, TrackGeometry.BallCentreLimit);
        if (body != null) body.Position = to;
        else Transform.Position = to;
    }
}
