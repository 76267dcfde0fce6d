using System.Numerics;
using Quillfern.Game;
using Quillfern.Levels;

namespace Quillfern.Player;

// The player on a first try: eyes on the nearest bright block, the finger after it, and a jerk aside
// when something deadly is about to be hit. Nothing is planned past that one block.
public sealed partial class Autopilot
{
    // How far up the track a new player picks out a bright block to chase.
    private const float NaiveSight = 14f;

    // A deadly block this close along the ball's line (about a second of rolling) is "about to be hit".
    private const float NaiveDanger = 3.3f;

    private void PlanNaively(BallController ball)
    {
        var (p, camZ) = LookAround(ball, NaiveDanger + 2f);
        var radius = TrackGeometry.BallRadius;
        // The ball pushes what it meets; the new player does not reckon with where the blocks go.
        _nearPushables.Clear();

        var want = NearestBrightAhead(p, radius) ?? _targetX;
        var speed = PlayTuning.CameraSpeed;
        var aim = want;
        var aimClear = ClearFor(p, camZ, radius, want, speed);
        if (aimClear < NaiveDanger)
        {
            // About to hit something: the nearest line that misses it, whichever side that is; if none
            // does, the one that gets furthest.
            var bestClear = -1f;
            var bestMove = float.MaxValue;
            foreach (var x in _targets)
            {
                var xClear = ClearFor(p, camZ, radius, x, speed);
                var clear = MathF.Min(xClear, NaiveDanger);
                var move = MathF.Abs(x - p.X);
                if (clear < bestClear - 1e-4f || (clear <= bestClear + 1e-4f && move >= bestMove)) continue;
                bestClear = clear;
                bestMove = move;
                aim = x;
                aimClear = xClear;
            }
        }
        _first = _then = _last = aim;
        _switchIn = _lastIn = Horizon;
        _targetX = aim;
        _speed = speed;
        PlanClearDistance = aimClear;
    }

    private float ClearFor(Vector3 p, float camZ, float radius, float aim, float speed) =>
        Try(p, camZ, radius, aim, Horizon, aim, speed, Horizon, aim, NaiveDanger).Clear;

    /// <summary>The x of the bright block nearest the ball that is still ahead of it and on the track.</summary>
    private float? NearestBrightAhead(Vector3 p, float radius)
    {
        float? x = null;
        var best = float.MaxValue;
        foreach (var c in _pushables)
        {
            if (c.Gone) continue;
            c.Refresh();
            var dz = c.Center.Z - p.Z;
            if (dz < radius * 0.5f || dz > NaiveSight || c.Center.Y < radius) continue;
            var d = new Vector2(c.Center.X - p.X, dz).LengthSquared();
            if (d >= best) continue;
            best = d;
            x = Math.Clamp(c.Center.X, -TrackGeometry.BallCentreLimit, TrackGeometry.BallCentreLimit);
        }
        return x;
    }
}
