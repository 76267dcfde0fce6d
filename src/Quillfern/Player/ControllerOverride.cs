/*
 * Update records where the finger and ball were at the press, eases the ball sideways while the
 * finger is held, and stores the ball's distance from the camera. FixedUpdate uses that distance
 * and the vertical axis to choose the ball's forward speed, and gives the camera its constant
 * speed. BallController on the same object withholds its own pushes while this component is
 * enabled and the run is on.
 */
using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Game;

namespace Quillfern.Player;

/// <summary>
/// The second steering model: the ball's x follows the world point under the finger, and its forward
/// speed is held in a band of distances ahead of the camera, raised or lowered by swiping up or down.
/// It never ends a run; the ball controller beside it still does.
/// </summary>
public sealed class ControllerOverride : Component, IUpdatable, IFixedUpdatable
{
    public Rigidbody? ballRigidBody;
    public Rigidbody? cameraRigidBody;
    public Camera? sceneCamera;
    public float lerpSpeed = 5f;
    public float ballSpeed = 5f;
    public float cameraSpeed = 4f;
    public float bonusBallSpeed = 30f;
    public float miniBallDistance = 6.5f;
    public float maxBallDistance = 40f;
    public float currentBallDistance;
    public Ray ray;
    public RaycastHit hit;
    public Vector3 mouseStartPosition;
    public Vector3 playerPosOnMouseClick;
    public float firstMouseY;
    public float secondMouseY;

    protected override void Start()
    {
        ballRigidBody = GetComponent<Rigidbody>();
        sceneCamera = Camera.Main;
        cameraRigidBody = sceneCamera?.GetComponent<Rigidbody>();
    }

    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.GameStarted) return;
        if (Input.PointerDown)
        {
            firstMouseY = Input.VerticalAxis;
            mouseStartPosition = GetHitPoint();
            playerPosOnMouseClick = Transform.Position;
        }
        if (Input.PointerHeld)
        {
            secondMouseY = Input.VerticalAxis;
            HorizontalMovement();
        }
        BallCameraDistance();
    }

    public void FixedUpdate()
    {
        var gm = GameManager.Instance;
        // Once the run has ended the velocities are left alone, since BallController then slows
        // the camera itself.
        if (gm == null || !gm.GameStarted || gm.GameEnded) return;
        ForwardMovement();
        CameraMovement();
    }

    /// <summary>The world point under the finger, or the origin when nothing is there.</summary>
    public Vector3 GetHitPoint()
    {
        if (sceneCamera == null) return Vector3.Zero;
        ray = sceneCamera.ScreenPointToRay(Input.PointerPosition);
        // Only colliders within 100 units count; a miss returns the origin, which
        // HorizontalMovement reads as x 0.
        return Physics.Raycast(ray, out hit, 100f) ? hit.Point : Vector3.Zero;
    }

    public void HorizontalMovement()
    {
        // The target is relative to the press, so touching the screen away from the ball does not
        // make it jump. With the ball at x 1, a press at 0.5 and the finger now at 2, the target
        // is 2.5.
        var targetX = playerPosOnMouseClick.X + (GetHitPoint().X - mouseStartPosition.X);
        var p = Transform.Position;
        Transform.Position = MathUtil.Lerp(p, new Vector3(targetX, p.Y, p.Z), lerpSpeed * Time.DeltaTime);
    }

    public void BallCameraDistance()
    {
        if (sceneCamera == null) return;
        currentBallDistance = MathF.Abs(sceneCamera.Transform.Position.Z - Transform.Position.Z);
    }

    public void ForwardMovement()
    {
        if (ballRigidBody == null) return;
        var d = currentBallDistance;
        var fingerDown = Input.PointerHeld;
        // Inside the band the ball gains on the camera by 5 - 4 = 1 unit a second. The velocity is
        // reset here each step, so a swipe's boost does not build up over steps.
        if (d > miniBallDistance && d < maxBallDistance)
        {
            ballRigidBody.Velocity = new Vector3(0f, 0f, ballSpeed);
            if (!fingerDown || firstMouseY == secondMouseY) return;
            var a = Input.VerticalAxis;
            // An axis of 2 aims for 2 * 30 + 5 = 65; with a 0.02 s step the ease covers 0.3 of the
            // gap, giving 5 + 0.3 * 60 = 23.
            if (a is >= 1.5f and <= 25f or >= -20f and <= -1f) EaseTo(a * bonusBallSpeed + ballSpeed);
            return;
        }
        // At or beyond either edge the ball matches the camera, so the gap holds. Only a swipe
        // leading back into the band is obeyed: down when too far, up when too near.
        ballRigidBody.Velocity = new Vector3(0f, 0f, cameraSpeed);
        if (!fingerDown) return;
        var s = Input.VerticalAxis * bonusBallSpeed;
        if (s < 0f && d >= maxBallDistance) EaseTo(s + ballSpeed);
        if (s > 0f && d <= miniBallDistance) EaseTo(s + ballSpeed);
    }

    public void CameraMovement()
    {
        if (cameraRigidBody != null) cameraRigidBody.Velocity = new Vector3(0f, 0f, cameraSpeed);
    }

    private void EaseTo(float speed)
    {
        // ForwardMovement has already returned if there is no body.
        var body = ballRigidBody!;
        body.Velocity = MathUtil.Lerp(body.Velocity, new Vector3(0f, 0f, speed), Time.FixedDeltaTime * 15f);
    }
}
