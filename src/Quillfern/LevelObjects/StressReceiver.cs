/*
 * Callers add trauma through InduceStress, and Update turns it into noise offsets on the object's
 * local pose while allow is set. The offsets applied last are remembered, so each frame adds only
 * the change and the last one can be subtracted. Trauma stays within 0 to 1 and drains with time.
 */
using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>
/// Turns trauma into a noise-driven jitter of its local position and rotation. The offsets are applied
/// as differences and taken out once the trauma is spent, so the shake leaves nothing behind.
/// </summary>
public sealed class StressReceiver : Component, IUpdatable
{
    public static StressReceiver? instance;

    public bool allow;
    public float someNumber = 10f;
    private float _trauma;
    private Vector3 _lastPosition;
    private Vector3 _lastRotation;
    public float TraumaExponent = 1f;
    public Vector3 MaximumAngularShake = new(5f, 5f, 5f);
    public Vector3 MaximumTranslationShake = new(0.75f, 0.75f, 0.75f);

    public float Trauma => _trauma;

    protected override void Awake()
    {
        // The first live receiver keeps the static slot; a later one takes it only when the holder
        // is destroyed.
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    public void InduceStress(float Stress) => _trauma = Math.Clamp(_trauma + Stress, 0f, 1f);

    public void Update()
    {
        if (!allow) return;
        // An exponent above 1 softens weak shakes: trauma 0.5 gives 0.5 at exponent 1 but 0.25 at
        // 2.
        var shake = MathF.Pow(_trauma, TraumaExponent);
        if (shake <= 0f)
        {
            if (_lastPosition == Vector3.Zero && _lastRotation == Vector3.Zero) return;
            Transform.LocalPosition -= _lastPosition;
            Transform.LocalEulerAngles -= _lastRotation;
            _lastPosition = Vector3.Zero;
            _lastRotation = Vector3.Zero;
            return;
        }
        var t = Time.TimeSinceStart * someNumber;
        var p = new Vector3(
            MaximumTranslationShake.X * N(0, t),
            MaximumTranslationShake.Y * N(1, t),
            MaximumTranslationShake.Z * N(2, t)) * shake;
        var r = new Vector3(
            MaximumAngularShake.X * N(3, t),
            MaximumAngularShake.Y * N(4, t),
            MaximumAngularShake.Z * N(5, t)) * shake;
        // Moving from an offset of 0.2 to 0.5 adds 0.3, which keeps any movement made by other
        // code.
        Transform.LocalPosition += p - _lastPosition;
        Transform.LocalEulerAngles = Transform.LocalEulerAngles + r - _lastRotation;
        _lastPosition = p;
        _lastRotation = r;
        // Drains one unit per second, so a dose of 0.6 lasts about 0.6 seconds.
        _trauma = Math.Clamp(_trauma - Time.DeltaTime, 0f, 1f);
    }

    private static float N(int row, float t) => 2f * PerlinNoise.Sample(row, t) - 1f;

    internal static void ResetStatics() => instance = null;
}
