using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.LevelObjects;
using Quillfern.Levels;
using Quillfern.Look;

namespace Quillfern.Player;

/// <summary>
/// Plays a level with the finger alone: taps the start panel, then each frame looks at the track the way a
/// sharp-eyed player would (the ball, the camera, every deadly box and where its mover will carry it) and
/// drags to steer around them. Primary obstacles are harmless and it simply rolls through them.
/// Call <see cref="BeforeFrame"/> once before every frame.
/// </summary>
public sealed partial class Autopilot
{
    // Plans look a fixed distance ahead, so a slow plan cannot hide a trap just past its reach.
    private const float Lookahead = 8.5f;
    private const float Horizon = 4f;
    private const float SampleSeconds = 0.06f;
    private const int ReplanFrames = 3;
    private const float LateralLag = 0.22f;
    private const float LateralSpeed = 7f;
    private const float MaxFingerStep = 90f;

    private static readonly float[] SwitchTimes = { 0.4f, 0.9f };
    private static readonly float[] TurnSpeeds = { 1.5f, 3.4f, 6f };
    // Two-part plans are searched only when every straight one touches something this close.
    private const float TurnSearchDistance = Lookahead;
    private static readonly float[] Speeds = { 1.5f, 2.6f, 3f, 3.4f, 4.5f, 6f };
    private static readonly Vector2 Grip = new(270f, 640f);

    private readonly ScriptedInput _finger;
    private readonly List<AutopilotHazard> _hazards = new();
    private readonly List<AutopilotHazard> _near = new();
    private readonly List<AutopilotHazard> _pushables = new();
    private readonly List<AutopilotHazard> _nearPushables = new();
    private readonly float[] _targets;
    private Vector2 _fingerAt;
    private int _tapStage;
    private bool _giftTapDown;
    private int _tutorialMoves = -1;
    private bool _holding;
    private bool _collected;
    private int _framesToPlan;
    private float _targetX;
    private float _speed = 3.4f;
    // The pace a plan is drawn to: a little ahead of the camera, and back to it once the ball is well
    // up the screen, as a player keeps the ball where they can see what is coming.
    private float _cruise = 3.4f;
    private const float ComfortableLead = 8f;
    private float _paceWeight = 0.6f;
    private float _first;
    private float _switchIn = Horizon;
    private float _then;
    // A third leg: after sweeping a rim, back to where the track is clear.
    private float _lastIn = Horizon;
    private float _last;
    private Choice _best;
    private PrefabSpawner? _level;
    private int _panelWait;
    private bool _panelHeld;
    private bool _reported;
    private bool _startReported;

    public Autopilot(ScriptedInput finger, AutopilotMode mode = AutopilotMode.Steer)
    {
        _finger = finger;
        Mode = mode;
        _careful = mode is AutopilotMode.Score or AutopilotMode.Naive;
        var n = (int)MathF.Round(2f * 4.4f / 0.2f) + 1;
        _targets = new float[n + 2];
        for (var i = 0; i < n; i++) _targets[i] = -4.4f + 0.2f * i;
        // Aims past the rims: the ball rolls along a rim pressing outward, which sweeps its blocks off.
        _targets[n] = -RimPress;
        _targets[n + 1] = RimPress;
    }

    public AutopilotMode Mode { get; }

    // The scoring pilot swings hard out to the rims and back, close by the deadly boxes: it reckons with the
    // ball's own sideways speed and with the physics reporting a touch a step early. The steering pilot keeps
    // to easy lines and is tuned without them.
    private readonly bool _careful;

    /// <summary>The autopilot a player watches in the window: it plays level after level, answering every panel on the way.</summary>
    public static Autopilot ForWindow(ScriptedInput finger) => new(finger, AutopilotMode.Score) { PlaysOn = true };

    /// <summary>After a run, press on as a player would (next level, not now, close, retry); for play in the window.</summary>
    public bool PlaysOn { get; init; }

    /// <summary>The lateral aim and forward speed of the current plan.</summary>
    public float TargetX => _targetX;
    public float Speed => _speed;

    /// <summary>How far the current plan rolls before it touches something; the look-ahead if it touches nothing.</summary>
    public float PlanClearDistance { get; private set; } = Lookahead;

    public void BeforeFrame()
    {
        var gm = GameManager.Instance;
        var ball = BallController.Instance;
        if (gm == null || ball == null || PrefabSpawner.Instance is not { BuildFinished: true } spawner) return;
        if (!ReferenceEquals(spawner, _level)) StartLevel(spawner);
        if (gm.GameEnded)
        {
            if (_holding) { _finger.Release(); _holding = false; }
            if (PlaysOn && !_reported)
            {
                _reported = true;
                Quillfern.Engine.Diagnostics.Log.Info($"Autoplay: level {gm.level_no} {(gm.GameStarted ? "won" : "lost")} at frame {Quillfern.Engine.Timing.Time.FrameCount}.");
            }
            if (PlaysOn) PressOn(ball.World);
            return;
        }
        if (!gm.GameStarted)
        {
            if (ClaimTodaysGift()) return;
            // The start panel covers the screen: one tap anywhere starts the run. A tap that came too
            // early (the panel not yet taking taps, or something over it) is tried again a little later.
            if (PlaysOn && _tapStage > 45 && AutoplayPanels.ControlToPress(ball.World) != null) PressOn(ball.World);
            else if (_tapStage % 45 == 0) _finger.Press(Grip);
            else if (_tapStage % 45 == 1) _finger.Release();
            _tapStage++;
            return;
        }
        if (PlaysOn && !_startReported)
        {
            _startReported = true;
            Quillfern.Engine.Diagnostics.Log.Info($"Autoplay: level {gm.level_no} started at frame {Quillfern.Engine.Timing.Time.FrameCount}.");
        }
        // The player who does nothing: one tap, then hands off.
        if (Mode == AutopilotMode.Idle) return;
        if (!_collected) Collect(ball);
        if (TutorialWantsDrag(gm, ball)) return;
        if (!_holding)
        {
            _finger.Press(Grip);
            _fingerAt = Grip;
            _holding = true;
            return;
        }
        if (--_framesToPlan <= 0)
        {
            if (Mode == AutopilotMode.Naive) PlanNaively(ball); else Plan(ball);
            _framesToPlan = ReplanFrames;
        }
        Steer(ball);
    }

    /// <summary>The day's gift panel covers the start panel: claim it as a player would, then wait for it to close.</summary>
    private bool ClaimTodaysGift()
    {
        var gift = Engine.Core.Runtime.Current.World.FindFirst<Progress.DailyReward>();
        if (gift?.RewardPanel is not { ActiveSelf: true }) return false;
        if (gift.Claimed || gift.claimButton?.GetComponent<Engine.UI.UiRect>() is not { } button) return true;
        var canvas = Engine.Core.Runtime.Current.World.FindFirst<Engine.UI.Canvas>();
        if (canvas == null) return true;
        if (_giftTapDown) _finger.Release();
        else _finger.Press(canvas.CanvasToPixel(button.Rect.Center));
        _giftTapDown = !_giftTapDown;
        return true;
    }

    /// <summary>A new load of the play scene: forget the last track.</summary>
    private void StartLevel(PrefabSpawner spawner)
    {
        _level = spawner;
        if (_holding) _finger.Release();
        _holding = false;
        _panelHeld = false;
        _reported = false;
        _startReported = false;
        _panelWait = 30;
        _tapStage = 0;
        _giftTapDown = false;
        _collected = false;
        _hazards.Clear();
        _pushables.Clear();
        _near.Clear();
        _nearPushables.Clear();
        _framesToPlan = 0;
        _targetX = 0f;
        _speed = 3.4f;
        _switchIn = Horizon;
        _lastIn = Horizon;
    }

    /// <summary>Taps the control that plays on, once it is fully shown; a second of pause between taps.</summary>
    private void PressOn(World world)
    {
        if (_panelHeld)
        {
            _finger.Release();
            _panelHeld = false;
            _panelWait = 60;
            return;
        }
        if (--_panelWait > 0) return;
        if (AutoplayPanels.ControlToPress(world) is not Vector2 at) return;
        _finger.Press(at);
        _panelHeld = true;
    }

    private void Collect(BallController ball)
    {
        foreach (var obj in ball.World.FindAllWithTag("Obstacle"))
        {
            var colour = obj.GetComponent<SetColor>();
            if (colour != null && colour.isPrimaryObstacle)
            {
                _pushables.Add(new AutopilotHazard(obj, 0f));
                continue;
            }
            _hazards.Add(new AutopilotHazard(obj, 0.16f));
        }
        // Stoppers are harmless but solid: the ball would stall against one with the camera behind it.
        var spawner = PrefabSpawner.Instance;
        if (spawner != null)
            foreach (var platform in spawner.Generated_Platform_1)
                foreach (var child in platform.Transform.Children)
                    if (child.Object.GetComponent<ScriptDisabler>() != null)
                        _hazards.Add(new AutopilotHazard(child.Object, 0.08f));
        _collected = true;
    }

    /// <summary>Where a plan starts from: the ball, its sideways speed, the camera, and the deadly boxes up to <paramref name="reach"/> ahead.</summary>
    private (Vector3 Ball, float CamZ) LookAround(BallController ball, float reach)
    {
        var p = ball.Transform.Position;
        _startVx = ball.playerRigidBody?.Velocity.X ?? 0f;
        // Against a rim the body keeps an outward speed that moves it nowhere; turning in starts from rest.
        if (MathF.Abs(p.X) >= TrackGeometry.BallCentreLimit - 0.01f && _startVx * p.X > 0f) _startVx = 0f;
        var camZ = Camera.Main?.Transform.Position.Z ?? p.Z - PlayTuning.CameraLead;
        _near.Clear();
        foreach (var h in _hazards)
        {
            if (h.Gone) continue;
            h.Refresh();
            if (h.MaxZ < p.Z - 1.5f || h.MinZ > p.Z + reach) continue;
            _near.Add(h);
        }
        return (p, camZ);
    }

    private void Plan(BallController ball)
    {
        var (p, camZ) = LookAround(ball, Lookahead + 2f);
        var radius = TrackGeometry.BallRadius;
        var reachZ = p.Z + Lookahead + 2f;
        _nearPushables.Clear();
        foreach (var h in _pushables)
        {
            if (h.Gone) continue;
            h.Refresh();
            if (h.MaxZ < p.Z - 1.5f || h.MinZ > reachZ || h.Center.Y < radius) continue;
            _nearPushables.Add(h);
        }

        var farUp = p.Z - camZ > ComfortableLead;
        _cruise = farUp ? 2.6f : 3.2f;
        _paceWeight = farUp ? 2f : 0.6f;
        _best = new Choice(-1f, float.MaxValue, _targetX, Horizon, _targetX, _speed, Horizon, _targetX);
        foreach (var speed in Speeds)
        {
            foreach (var target in _targets)
                Consider(p, camZ, radius, target, Horizon, target, speed);
            // Loose cubes are best pushed square on.
            foreach (var c in _nearPushables)
                if (MathF.Abs(c.Center.X) <= TrackGeometry.BallCentreLimit)
                    Consider(p, camZ, radius, c.Center.X, Horizon, c.Center.X, speed);
        }
        if (Mode == AutopilotMode.Score) ConsiderShoves(p, camZ, radius);
        if (_best.Clear < TurnSearchDistance)
        {
            // Nothing straight gets through: try going one way first and turning later.
            foreach (var speed in TurnSpeeds)
                foreach (var switchAt in SwitchTimes)
                {
                    for (var i = 0; i < _targets.Length; i += 4)
                        for (var j = 0; j < _targets.Length; j += 3)
                            Consider(p, camZ, radius, _targets[i], switchAt, _targets[j], speed);
                    for (var j = 0; j < _targets.Length; j++)
                        Consider(p, camZ, radius, p.X, switchAt, _targets[j], speed);
                }
        }
        _first = _best.First;
        _switchIn = _best.SwitchAt;
        _then = _best.Then;
        _lastIn = _best.LastAt;
        _last = _best.Last;
        _targetX = _first;
        _speed = _best.Speed;
        PlanClearDistance = _best.Clear;
    }

    private static readonly float[] ShoveSwitchTimes = { 0.05f, 0.2f, 0.35f, 0.5f, 0.65f, 0.8f, 1f, 1.2f };
    private static readonly float[] ShoveSpeeds = { 3f, 3.4f, 4.5f };

    /// <summary>
    /// Plans that run up beside a loose cube off the middle and then swing out to its rim, so the ball meets
    /// the cube's inner side and pushes it over the edge; and plans that sweep along a rim and come back in.
    /// </summary>
    private void ConsiderShoves(Vector3 p, float camZ, float radius)
    {
        Span<float> firsts = stackalloc float[3];
        foreach (var c in _nearPushables)
        {
            var x = c.Center.X;
            if (MathF.Abs(x) < ShoveFromX || c.MinZ < p.Z + radius) continue;
            var side = MathF.Sign(x);
            firsts[0] = p.X;
            firsts[1] = x - side * 1.3f;
            firsts[2] = x - side * 0.9f;
            foreach (var first in firsts)
                foreach (var switchAt in ShoveSwitchTimes)
                    foreach (var speed in ShoveSpeeds)
                        Consider(p, camZ, radius, first, switchAt, side * RimPress, speed);
        }
        // Along a rim for a while, sweeping its blocks, then back in before what blocks that rim further on.
        var sides = 0;
        foreach (var c in _nearPushables)
            if (MathF.Abs(c.Center.X) >= SweepFromX) sides |= c.Center.X > 0f ? 2 : 1;
        for (var side = -1; side <= 1; side += 2)
        {
            if ((sides & (side > 0 ? 2 : 1)) == 0) continue;
            foreach (var lastAt in SweepTimes)
                foreach (var speed in SweepSpeeds)
                    for (var j = 0; j < _targets.Length; j += 2)
                        Consider(p, camZ, radius, side * RimPress, lastAt, side * RimPress, speed, lastAt, _targets[j]);
        }
    }

    private static readonly float[] SweepTimes = { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f, 1.2f, 1.5f, 2f };

    // Blocks this far off the middle are shoved out over their own rim, the ball pushing them all the way;
    // one in the middle lane could go either way and is left to be rolled through.
    private const float ShoveFromX = 1f;

    // The ball's sideways speed when the plan was made: a ball already moving fast one way cannot turn at once.
    private float _startVx;
    // The share of the gap to the wanted sideways speed a sample closes (the steering answers in about 0.1 s).
    private const float VelocityResponse = SampleSeconds / 0.1f;

    // How late a shove's moves may come (a replan or two) and still get through, for its point to count.
    private const float Lateness = 0.12f;

    private static readonly float[] SweepSpeeds = { 2.6f, 3f };

    private readonly record struct Choice(float Clear, float Cost, float First, float SwitchAt, float Then, float Speed, float LastAt, float Last);

    private void Consider(Vector3 p, float camZ, float radius, float first, float switchAt, float then, float speed) =>
        Consider(p, camZ, radius, first, switchAt, then, speed, Horizon, then);

    private void Consider(Vector3 p, float camZ, float radius, float first, float switchAt, float then, float speed, float lastAt, float last)
    {
        var (clear, minGap, pushSkew, shoves) = Try(p, camZ, radius, first, switchAt, then, speed, lastAt, last);
        // A shove is worth a point only with room to spare: a swing out to the rim is a hard move to correct.
        var bonus = minGap > 0.3f ? 2.5f * shoves : 0f;
        if (bonus > 0f && clear > _best.Clear - 1e-4f)
        {
            // ...and only if the same moves made a little late still get through.
            var late = Try(p, camZ, radius, first, MathF.Min(switchAt + Lateness, Horizon), then, speed, MathF.Min(lastAt + Lateness, Horizon), last);
            if (late.Clear < clear - 1e-4f || late.MinGap <= 0f) bonus = 0f;
        }
        // Chasing points both ways in turn leaves the ball between them: the scoring pilot holds to its aim harder.
        var cost = -bonus + (_careful ? 0.8f : 0.5f) * MathF.Abs(first - _targetX) + 0.12f * MathF.Abs(then - p.X) + 1.5f * MathF.Min(pushSkew, 1.5f)
            + _paceWeight * MathF.Abs(speed - _cruise) + 0.03f * MathF.Abs(last)
            - 1.2f * MathF.Min(minGap, 0.4f) + (switchAt < Horizon ? 0.3f : 0f);
        // A plan that touches nothing wins over one that does; among the touching ones, the one that gets furthest.
        if (clear > _best.Clear + 1e-4f || (MathF.Abs(clear - _best.Clear) <= 1e-4f && cost < _best.Cost))
            _best = new Choice(clear, cost, first, switchAt, then, speed, lastAt, last);
    }

    /// <summary>
    /// Follows one plan ahead: how far it rolls before it first touches a hazard (the look-ahead if never),
    /// its closest pass, and how far off centre it meets the first loose cube, plus one if that cube, taken to
    /// ride ahead of the ball, would be shoved into a deadly box (the ball would stall on it or be thrown aside).
    /// </summary>
    private (float Clear, float MinGap, float PushSkew, int Shoves) Try(Vector3 start, float camZ, float radius, float first, float switchAt, float then, float speed, float lastAt, float last, float reach = Lookahead)
    {
        var x = start.X;
        var z = start.Z;
        var minGap = float.MaxValue;
        AutopilotHazard? pushed = null;
        var pushOffset = Vector3.Zero;
        var pushSkew = 0f;
        var metCube = false;
        var shoves = 0;
        var shovedMask = 0UL;
        var lastX = x;
        var vx = _startVx;
        for (var t = SampleSeconds; t <= Horizon + 1e-4f; t += SampleSeconds)
        {
            var target = t <= switchAt ? first : t <= lastAt ? then : last;
            lastX = x;
            var wantVx = Math.Clamp((target - x) / LateralLag, -LateralSpeed, LateralSpeed);
            vx = _careful ? vx + (wantVx - vx) * VelocityResponse : wantVx;
            x += vx * SampleSeconds;
            if (MathF.Abs(x) > TrackGeometry.BallCentreLimit)
            {
                x = Math.Clamp(x, -TrackGeometry.BallCentreLimit, TrackGeometry.BallCentreLimit);
                vx = 0f;
            }
            // As the steering does: a ball the camera is closing on is kept at the camera's pace at least.
            var camAt = camZ + PlayTuning.CameraSpeed * t;
            var pace = z - camAt < PlayTuning.CameraLead + 0.4f ? MathF.Max(speed, PlayTuning.CameraSpeed) : speed;
            z = MathF.Max(z + pace * SampleSeconds, camAt + PlayTuning.CameraLead);
            var at = new Vector3(x, start.Y, z);
            // The physics reports a touch as soon as the ball would reach the box within one step.
            var stepReach = _careful ? MathF.Sqrt(vx * vx + pace * pace) * PlayTuning.PhysicsStep : 0f;
            foreach (var h in _near)
            {
                var pad = radius + h.Clearance + stepReach;
                if (z + pad < h.MinZ || z - pad > h.MaxZ) continue;
                var gap = h.Gap(at, radius, t) - stepReach;
                if (gap < 0f) return (z - start.Z, gap, pushSkew, shoves);
                if (gap < minGap) minGap = gap;
            }
            if (!metCube)
            {
                for (var i = 0; i < _nearPushables.Count; i++)
                {
                    var c = _nearPushables[i];
                    var bit = i < 64 ? 1UL << i : 0UL;
                    if ((shovedMask & bit) != 0) continue;
                    if (z + radius < c.MinZ || z - radius > c.MaxZ || c.Gap(at, radius, t) >= 0f) continue;
                    if (Mode == AutopilotMode.Score && bit != 0 && (Shoved(c, at, x - lastX) || Swept(c, at, target)))
                    {
                        // Met from the inside while swinging out: it goes over the edge, not along the track.
                        shoves++;
                        shovedMask |= bit;
                        continue;
                    }
                    metCube = true;
                    pushed = c;
                    pushOffset = c.Center - at;
                    pushOffset.Y = 0f;
                    pushSkew = MathF.Abs(pushOffset.X);
                    break;
                }
            }
            if (pushed != null)
            {
                var cube = at + pushOffset;
                var cubeRadius = pushed.HalfWidth;
                foreach (var h in _near)
                {
                    if (cube.Z + cubeRadius < h.MinZ || cube.Z - cubeRadius > h.MaxZ) continue;
                    if (h.Gap(cube, cubeRadius, t) >= 0f) continue;
                    // Shoved into a deadly box: worse than any square push, yet a glancing guess, not a touch.
                    pushSkew += 1f;
                    pushed = null;
                    break;
                }
            }
            if (z - start.Z >= reach) break;
        }
        return (MathF.Min(z - start.Z, reach), minGap, pushSkew, shoves);
    }

    // Where a plan aims to hold the ball against a rim: the finger keeps pushing out, so the ball presses on.
    private const float RimPress = TrackGeometry.BallCentreLimit + 0.3f;

    // A block standing this far out is swept off by a ball rolling along the rim and pressing outward.
    private const float SweepFromX = 3.9f;

    /// <summary>Whether the ball at <paramref name="at"/>, pressed against the rim by its aim, meets a rim block there.</summary>
    private static bool Swept(AutopilotHazard c, Vector3 at, float aim)
    {
        var side = MathF.Sign(c.Center.X);
        return MathF.Abs(c.Center.X) >= SweepFromX && aim * side > TrackGeometry.BallCentreLimit
            && at.X * side >= TrackGeometry.BallCentreLimit - 0.05f;
    }

    /// <summary>Whether the ball at <paramref name="at"/>, moving outward by <paramref name="dx"/> a sample, meets the cube's inner side.</summary>
    private static bool Shoved(AutopilotHazard c, Vector3 at, float dx)
    {
        var side = MathF.Sign(c.Center.X);
        if (MathF.Abs(c.Center.X) < ShoveFromX || dx * side < 0.12f) return false;
        var toCube = new Vector2(c.Center.X - at.X, c.Center.Z - at.Z);
        if (toCube.LengthSquared() < 1e-6f) return false;
        return toCube.X * side / toCube.Length() > 0.5f;
    }

    /// <summary>
    /// While the tutorial has the finger, the drag steers nothing: the pilot does what it asks, one press
    /// on its panel with a wiggle of small moves until it has counted enough, then steers as usual.
    /// </summary>
    private bool TutorialWantsDrag(GameManager gm, BallController ball)
    {
        if (ball.GetComponent<HoleController_Tutorial>() is not { Enabled: true }) { _tutorialMoves = -1; return false; }
        if (gm.TutorialPanel is not { ActiveInHierarchy: true }) return false;
        if (_tutorialMoves < 0)
        {
            // Take hold afresh, so the press lands on the tutorial's drag area.
            if (_holding) { _finger.Release(); _holding = false; return true; }
            _finger.Press(Grip);
            _fingerAt = Grip;
            _holding = true;
            _tutorialMoves = 0;
            return true;
        }
        _fingerAt += new Vector2(_tutorialMoves++ % 2 == 0 ? 3f : -3f, 0f);
        _finger.MoveTo(_fingerAt);
        return true;
    }

    /// <summary>Turns the plan into a drag: the finger moves by the force wanted, over the game's pixels-to-force factor.</summary>
    private void Steer(BallController ball)
    {
        var body = ball.playerRigidBody;
        if (body == null || ball.extraForce <= 0f) return;
        _switchIn -= 1f / PlayTuning.FrameRate;
        _lastIn -= 1f / PlayTuning.FrameRate;
        if (_lastIn <= 0f) _targetX = _last;
        else if (_switchIn <= 0f) _targetX = _then;
        var p = ball.Transform.Position;
        var v = body.Velocity;
        var camZ = Camera.Main?.Transform.Position.Z ?? p.Z - PlayTuning.CameraLead;

        var wantX = Math.Clamp((_targetX - p.X) / LateralLag, -LateralSpeed, LateralSpeed);
        var wantZ = p.Z - camZ < PlayTuning.CameraLead + 0.4f ? MathF.Max(_speed, PlayTuning.CameraSpeed) : _speed;
        var m = body.Mass;
        const float rolling = 1.4f, respond = 0.1f;
        // A rolling ball loses speed to both drags: what holds it at a speed is measured by the forward
        // push that holds it at the camera's.
        var hold = PlayTuning.CruiseForce / PlayTuning.CameraSpeed * m / PlayTuning.BallMass;
        var forceX = rolling * m * (wantX - v.X) / respond + hold * wantX;
        var forceZ = rolling * m * (wantZ - v.Z) / respond + hold * wantZ - ball.constantBallForce;

        var move = new Vector2(forceX, -forceZ) / (ball.extraForce * PlayTuning.StepsPerFrame);
        if (move.Length() > MaxFingerStep) move *= MaxFingerStep / move.Length();
        var next = _fingerAt + move;
        if (next.X < 20f || next.X > Input.ScreenWidth - 20f || next.Y < 160f || next.Y > Input.ScreenHeight - 20f)
        {
            // Out of room: lift the finger and take hold again in the middle, as a player would.
            _finger.Release();
            _holding = false;
            return;
        }
        _finger.MoveTo(next);
        _fingerAt = next;
    }
}
