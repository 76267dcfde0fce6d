/*
 * Update tracks whether the finger is down, FixedUpdate moves the hole by the finger's travel or
 * lets it glide, and LateUpdate keeps it within the side limits and its range ahead of the camera.
 * Obstacles entering the trigger are released and pushed by force.
 */
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.LevelObjects;

namespace Quillfern.Player;

/// <summary>
/// A hole that glides forward over the track, follows the finger's movement sideways and forward, and
/// swallows the obstacles that fall into its trigger, nudging them towards the middle and on.
/// </summary>
public sealed class HoleController : Component, IUpdatable, IFixedUpdatable, ILateUpdatable, ITriggerListener
{
    public const float SideLimit = 3.2f;
    public const float NearestAhead = 10f;
    public const float FarthestAhead = 27f;

    public static HoleController? Instance;

    public float holeSpeed;
    public Camera? MainCamera;
    public bool _is_mouse_down;
    public Vector3 _a;
    public Vector3 _b;
    public SceneObject? obj;
    public Rigidbody? Rigid_Body;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Replaces any value given to the field before Start runs.
        holeSpeed = 2f;
        MainCamera = Camera.Main;
    }

    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.GameEnded) return;
        // GameStarted is not checked, so a press made before the run starts still counts as a
        // finger held once it does.
        if (Input.PointerDown)
        {
            _is_mouse_down = true;
            _a = Finger.ScreenPosition();
        }
        if (Input.PointerUp && !Input.PointerHeld) _is_mouse_down = false;
    }

    public void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.GameStarted || gm.GameEnded) return;
        if (!_is_mouse_down)
        {
            Transform.Position += Vector3.UnitZ * Time.DeltaTime * holeSpeed;
            return;
        }
        _b = Finger.ScreenPosition();
        // Pixels moved since the last step, with up the screen becoming forward. At a smoothed
        // step of 0.02 s, 10 right and 20 up move the hole by 0.3 and 0.6.
        var v = new Vector3(_b.X - _a.X, 0f, _b.Y - _a.Y);
        // A finger held still glides the hole a little faster than no finger at all.
        if (v.Length() <= 0.1f) Transform.Position += Vector3.UnitZ * Time.DeltaTime * 2.6f;
        else Transform.Position += v * Time.SmoothDeltaTime * 1.5f;
        _a = _b;
    }

    public void LateUpdate()
    {
        var camZ = MainCamera?.Transform.Position.Z ?? 0f;
        var p = Transform.Position;
        // With the camera at z 5, the hole stays between z 15 and 32.
        var limited = new Vector3(Math.Clamp(p.X, -SideLimit, SideLimit), p.Y, Math.Clamp(p.Z, camZ + NearestAhead, camZ + FarthestAhead));
        if (limited != p) Transform.Position = limited;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Obstacle" || GameManager.TutorialShowing) return;
        obj = other.Object;
        Rigid_Body = other.AttachedRigidbody;
        if (Rigid_Body == null) return;
        ObstacleBody.Release(Rigid_Body);
        // An obstacle already marked as collided is still released, but gets no push.
        if (obj.GetComponent<ObstacleController>() is { _is_collision: true }) return;
        // A hole left of the middle pushes right; at exactly x 0 the push goes left.
        Rigid_Body.AddForce(new Vector3(Transform.Position.X < 0f ? 1f : -1f, 0f, 0f) * 800f);
        Rigid_Body.AddForce(Vector3.UnitZ * 6000f);
    }
}
