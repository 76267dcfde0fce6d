using System.Collections;
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.LevelObjects;
using Quillfern.Levels;
using Quillfern.Look;

namespace Quillfern.Player;

/// <summary>
/// Steers the ball by the finger's drag, pushes it forward, keeps it on the track and ahead of the
/// camera, fills the progress bar, and ends the run on a deadly obstacle or at the finish line.
/// </summary>
public sealed class BallController : Component, IUpdatable, IFixedUpdatable, ILateUpdatable, IContactListener, ITriggerListener
{
    public delegate void OnCollisionWithObstacle();

    /// <summary>A ball whose centre is this low is under the track's top, more than its own width down.</summary>
    public const float FallenBelowY = -1f;

    public static BallController? Instance;
    /// <summary>
    /// Static so that it outlives one ball: on an incomplete level Calculate_Fill_Amount reuses the
    /// value stored earlier instead of the current finish line's z.
    /// </summary>
    public static float OriginalTarget_z;
    public static event OnCollisionWithObstacle? onCollisionWithObstacle;

    public SceneObject? Protect;
    public float Original_Distance;
    public float Current_Distance;
    public float Add_Amount;
    public bool _can_calculate;
    /// <summary>
    /// Set on entering a SpeedUp trigger; while it is set, obstacle contacts do not end the run.
    /// </summary>
    public bool _speedup;
    public Transform? FinishLine;
    public UiImage? DistenceTipFill;
    public Vector3 ballPositionBeforeCollision;
    public float extraForce = 1f;
    public float constantBallForce = 10f;
    public Rigidbody? playerRigidBody;
    public Rigidbody? cameraRigidBody;
    public Camera? MainCamera;
    public Vector3 lastPosition;
    public Plane plane;
    public bool _isMouseDown;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        MainCamera = Camera.Main;
        // A level plane at height 0.5, used only to test whether the finger points at the ground.
        // Negating both the normal and D turns the normal upwards without moving the plane.
        plane = Plane.CreateFromVertices(new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, 1), new Vector3(1, 0.5f, 0));
        if (plane.Normal.Y < 0) plane = new Plane(-plane.Normal, -plane.D);
        playerRigidBody = GetComponent<Rigidbody>();
        cameraRigidBody = MainCamera?.GetComponent<Rigidbody>();
        FinishLine = World.FindWithTag("FinishLine")?.Transform;
        DistenceTipFill = GameManager.Instance?.DistenceTipFill;
        _can_calculate = true;
    }

    public void HideProtect() => Protect?.SetActive(false);

    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.GameStarted) CountDistence();
        if (gm.GameEnded)
        {
            constantBallForce = MathUtil.Lerp(constantBallForce, 0f, Time.DeltaTime * 0.5f);
            if (cameraRigidBody != null)
                cameraRigidBody.Velocity = MathUtil.Lerp(cameraRigidBody.Velocity, new Vector3(0, 0, 0.3f), Time.DeltaTime * 0.1f);
        }
        else if (gm.GameStarted)
        {
            if (Input.PointerDown)
            {
                if (PointerHitsPlane()) lastPosition = FingerPosition();
                _isMouseDown = true;
            }
            // A quick tap brings its press and release in the same frame; a release then a new press leaves the finger down.
            if (Input.PointerUp && !Input.PointerHeld) _isMouseDown = false;
        }
    }

    public void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.GameStarted || playerRigidBody == null) return;
        // While the tutorial or the follow steering has the finger, the drag pushes nothing here; the follow
        // steering also sets the ball's and the camera's speed itself until the run ends.
        var follow = GetComponent<ControllerOverride>() is { Enabled: true } && !gm.GameEnded;
        // Steering and camera speed stop with the run, but the forward push below is outside this
        // block and carries on while GameStarted is set.
        if (!gm.GameEnded)
        {
            if (_isMouseDown && PointerHitsPlane())
            {
                var p = FingerPosition();
                // The force follows pixels moved since the last step, so a finger held still adds
                // nothing. With extraForce 1, a drag of 12 pixels right and 5 up gives the force
                // (12, 0, 5).
                var d = p - lastPosition;
                if (!follow && GetComponent<HoleController_Tutorial>() is not { Enabled: true })
                    playerRigidBody.AddForce(new Vector3(d.X * extraForce, 0f, d.Y * extraForce));
                // Moves on even when another component is steering, so no stored-up drag is
                // released when this one takes over again.
                lastPosition = p;
            }
            if (cameraRigidBody != null && !follow) cameraRigidBody.Velocity = Vector3.UnitZ * PlayTuning.CameraSpeed;
        }
        if (!follow) playerRigidBody.AddForce(Vector3.UnitZ * constantBallForce);
    }

    public void LateUpdate()
    {
        var camZ = MainCamera?.Transform.Position.Z ?? 0f;
        var p = Transform.Position;
        var limited = new Vector3(
            Math.Clamp(p.X, -TrackGeometry.BallCentreLimit, TrackGeometry.BallCentreLimit),
            p.Y,
            Math.Clamp(p.Z, camZ + PlayTuning.CameraLead, camZ + PlayTuning.CameraReach));
        if (limited != p) Transform.Position = limited;
        // Nothing brings a ball back from under the track: without this the run would go on with no ball
        // to steer and no way to end it.
        var gm = GameManager.Instance;
        if (gm is { GameStarted: true, GameEnded: false } && p.Y < FallenBelowY) Break(gm);
        // The trail follows the ball where it is drawn, held within the rims: set before the hold, it would show
        // the moments a step carried the ball past a rim, a streak out in the air.
        var trail = Supervisor.instance?.trail;
        if (trail != null) trail.Transform.Position = limited;
    }

    /// <summary>The finger in screen pixels with +y up the screen, so a drag up pushes the ball forward.</summary>
    private static Vector3 FingerPosition()
    {
        var p = Input.PointerPosition;
        return new Vector3(p.X, Input.ScreenHeight - p.Y, 0f);
    }

    private bool PointerHitsPlane()
    {
        if (MainCamera == null) return false;
        var ray = MainCamera.ScreenPointToRay(Input.PointerPosition);
        return PhysicsWorld.RayPlane(ray, plane, out var distance) && distance > 0f;
    }

    public void OnContactBegin(in Contact contact)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.GameEnded) return;
        if (contact.Tag != "Obstacle" || _speedup) return;
        var colour = contact.Object.GetComponent<SetColor>();
        if (colour != null && colour.isPrimaryObstacle) return;
        Break(gm);
    }

    /// <summary>The ball breaks on a deadly obstacle, or once it has fallen off the track, and the run is lost.</summary>
    private void Break(GameManager gm)
    {
        ballPositionBeforeCollision = Transform.Position;
        onCollisionWithObstacle?.Invoke();
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
            Transform.GetChild(0).GetChild(0).Object.SetActive(false);
        Supervisor.instance?.trail?.SetActive(false);
        if (gm.Ball_Fractor != null)
        {
            var broken = World.Instantiate(gm.Ball_Fractor, Transform.Position, Quaternion.Identity);
            if (StressReceiver.instance != null) StressReceiver.instance.allow = true;
            TraumaInducer.instance?.ShakeCamera();
            var velocity = playerRigidBody?.Velocity ?? Vector3.Zero;
            foreach (var body in broken.GetComponentsInChildren<Rigidbody>(includeInactive: true))
                body.AddForce(velocity * 40f);
        }
        else
        {
            if (StressReceiver.instance != null) StressReceiver.instance.allow = true;
            TraumaInducer.instance?.ShakeCamera();
        }
        gm.Game_Over(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "SpeedUp") _speedup = true;
        if (other.Object.Tag == "FinishLine") GameManager.Instance?.Game_Over(true);
    }

    /// <summary>
    /// Waits for Start to set _can_calculate, since the finish line is looked up there. Add_Amount
    /// is the share of the level already behind the player: with a stored target of 100, a finish
    /// line now at 60 and the ball at 0, it is 1 - 60/100 = 0.4. On a fresh level both distances
    /// are equal and it is 0.
    /// </summary>
    public IEnumerator Calculate_Fill_Amount()
    {
        while (!_can_calculate) yield return WaitForEndOfFrame.Instance;
        if (FinishLine == null) yield break;
        if (!GameManager._is_incomplete_level) OriginalTarget_z = FinishLine.Position.Z;
        var z = Transform.Position.Z;
        Original_Distance = OriginalTarget_z - z;
        Current_Distance = FinishLine.Position.Z - z;
        Add_Amount = Original_Distance == 0f ? 0f : 1f - Current_Distance / Original_Distance;
        if (DistenceTipFill != null) DistenceTipFill.FillAmount = Add_Amount;
    }

    public void CountDistence()
    {
        // A zero Original_Distance means nothing has been measured yet, and would otherwise be
        // divided by below.
        if (FinishLine == null || DistenceTipFill == null || Original_Distance == 0f) return;
        var z = Transform.Position.Z;
        // Continuing the 0.4 example, the bar shows 0.4 at z 0 and 0.4 + 1 - 40/100 = 1 at z 60.
        // Past the line it keeps its last value.
        if (FinishLine.Position.Z >= z)
            DistenceTipFill.FillAmount = Add_Amount + 1f - (OriginalTarget_z - z) / Original_Distance;
    }

    /// <summary>
    /// Clearing the event drops its subscribers too, so a CameraHandler has to be enabled again
    /// afterwards to hear of a crash.
    /// </summary>
    internal static void ResetStatics()
    {
        Instance = null;
        OriginalTarget_z = 0f;
        onCollisionWithObstacle = null;
    }
}
