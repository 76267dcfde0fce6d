/*
 * While enabled, the component listens for the ball's obstacle event, whose handler halts the
 * camera and records both the crash point and the camera's own position. Update does nothing until
 * GameManager reports the run ended and allows camera movement. It then eases down towards the
 * crash while enableMovement is set, and back to the recorded position once it is cleared.
 */
using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Game;

namespace Quillfern.Player;

/// <summary>After a lost run: stops the camera, swoops it towards the crash, then lets it drift back.</summary>
public sealed class CameraHandler : Component, IUpdatable
{
    public static CameraHandler? instance;

    public bool enableEndGameMovements = true;
    public bool enableMovement;
    public Rigidbody? Camera_Rb;
    public Vector3 camPosition;
    public Vector3 originalCamPosition;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void Start() => Camera_Rb = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        // The flag must have the same value in OnDisable, or the subscription is not removed.
        if (enableEndGameMovements) BallController.onCollisionWithObstacle += EnableEndGameCameraMovement;
    }

    protected override void OnDisable()
    {
        if (enableEndGameMovements) BallController.onCollisionWithObstacle -= EnableEndGameCameraMovement;
    }

    public void EnableEndGameCameraMovement()
    {
        if (Camera_Rb != null) Camera_Rb.Velocity = Vector3.Zero;
        camPosition = BallController.Instance?.ballPositionBeforeCollision ?? Transform.Position;
        originalCamPosition = Transform.Position;
        enableMovement = true;
    }

    public void DisableEndGameCameraMovement() => enableMovement = false;

    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.GameEnded || !gm.allowCameraMovents || !enableEndGameMovements) return;
        if (enableMovement)
        {
            // Easing only approaches its target height of 9.7, so the swoop ends slightly above
            // it, at 9.8. With a 0.02 s frame the share is 0.2, taking a height of 12 to 11.54.
            if (Transform.Position.Y <= 9.8f)
            {
                enableMovement = false;
                return;
            }
            var target = new Vector3(camPosition.X, 9.7f, camPosition.Z - 6f);
            Transform.Position = MathUtil.Lerp(Transform.Position, target, Time.DeltaTime * 10f);
        }
        else
        {
            Transform.Position = MathUtil.Lerp(Transform.Position, originalCamPosition, Time.DeltaTime * 0.9f);
        }
    }

    internal static void ResetStatics() => instance = null;
}
