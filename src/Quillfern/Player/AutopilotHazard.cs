using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.LevelObjects;

namespace Quillfern.Player;

/// <summary>
/// A box the autopilot must not touch, with what its movers will do to it: where it stands and how it
/// is turned some seconds from now, read off the same parameters the movers run on.
/// </summary>
internal sealed class AutopilotHazard
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly SceneObject _object;
    private readonly LeftRightMove? _slideX;
    private readonly UpDown? _slideY;
    private readonly RotatorY? _spinY;
    private readonly RotatorZ? _spinZ;
    private readonly Rotate? _yaw;

    // The pose now, refreshed once per plan.
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _half;

    public AutopilotHazard(SceneObject obj, float clearance)
    {
        _object = obj;
        Clearance = clearance;
        _slideX = obj.GetComponent<LeftRightMove>();
        _slideY = obj.GetComponent<UpDown>();
        _spinY = obj.GetComponent<RotatorY>();
        _spinZ = obj.GetComponent<RotatorZ>();
        _yaw = obj.GetComponent<Rotate>();
        Moves = _slideX != null || _slideY != null || _spinY != null || _spinZ != null || _yaw != null;
    }

    /// <summary>Extra room kept from this box beyond the ball's radius.</summary>
    public float Clearance { get; }
    public bool Moves { get; }
    public bool Gone => _object.IsDestroyed || !_object.ActiveInHierarchy;

    /// <summary>Where the box's centre is now.</summary>
    public Vector3 Center => _position;

    /// <summary>Half the box's smaller side across the track and along it.</summary>
    public float HalfWidth => MathF.Min(_half.X, _half.Z);

    /// <summary>Half the reach of the box from its centre in any direction, for quick rejection.</summary>
    public float Reach { get; private set; }

    /// <summary>The z span the box can sweep, for quick rejection.</summary>
    public float MinZ { get; private set; }
    public float MaxZ { get; private set; }

    public void Refresh()
    {
        var t = _object.Transform;
        _position = t.Position;
        _rotation = t.Rotation;
        _half = t.LossyScale * 0.5f;
        Reach = _half.Length();
        var spins = Spins;
        // A still box's z extent is exact; a turning one may sweep its whole reach.
        var zHalf = spins ? Reach : MathF.Abs(Vector3.Transform(new Vector3(_half.X, 0, 0), _rotation).Z)
            + MathF.Abs(Vector3.Transform(new Vector3(0, _half.Y, 0), _rotation).Z)
            + MathF.Abs(Vector3.Transform(new Vector3(0, 0, _half.Z), _rotation).Z);
        MinZ = _position.Z - zHalf;
        MaxZ = _position.Z + zHalf;
    }

    private bool Spins => Running(_spinY) || Running(_spinZ) || Running(_yaw);

    private static bool Running(Component? c) => c != null && c.Enabled;

    /// <summary>How far the ball's surface would be from the box, less the clearance, <paramref name="seconds"/> from now (negative: a touch).</summary>
    public float Gap(Vector3 ball, float radius, float seconds)
    {
        var position = _position;
        var rotation = _rotation;
        if (Moves)
        {
            if (Running(_slideX)) position.X = SlideAt(_slideX!.minX, _slideX.maxX, _slideX.velocity, _slideX.Phase, seconds);
            if (Running(_slideY)) position.Y = SlideAt(_slideY!.minY, _slideY.maxY, _slideY.velocity, _slideY.Phase, seconds);
            if (Running(_spinY)) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spinY!.rotationVelocityY * seconds * DegToRad);
            if (Running(_spinZ)) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spinZ!.rotationVelocityZ * seconds * DegToRad);
            if (Running(_yaw)) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 100f * seconds * DegToRad) * rotation;
        }
        var local = Vector3.Transform(ball - position, Quaternion.Conjugate(rotation));
        var closest = Vector3.Clamp(local, -_half, _half);
        return Vector3.Distance(local, closest) - radius - Clearance;
    }

    private static float SlideAt(float min, float max, float velocity, float phase, float seconds) =>
        (min + max) * 0.5f + (max - min) * 0.5f * MathF.Sin(phase + velocity * DegToRad * seconds);
}
