/*
 * ShakeCamera starts a delayed sequence that plays the particle emitters, then doses the stress
 * receivers found in the world at that moment. Distance is measured from this object's position
 * after the delay, not at the call.
 */
using System.Collections;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>After a delay, plays its particles and gives every stress receiver in range a dose, less with distance.</summary>
public sealed class TraumaInducer : Component
{
    public static TraumaInducer? instance;

    public float Delay = 1f;
    public float MaximumStress = 0.6f;
    public float Range = 45f;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    /// <summary>
    /// The name must match the one ShakeCamera starts the sequence under, or a pending shake would
    /// not be stopped here.
    /// </summary>
    protected override void OnDisable() => StopSequence(nameof(StartShake));

    public void ShakeCamera() => StartSequence(StartShake(), nameof(StartShake));

    public IEnumerator StartShake()
    {
        yield return new WaitForSeconds(Delay);
        PlayParticles();
        var origin = Transform.Position;
        foreach (var receiver in World.FindAll<StressReceiver>())
        {
            var d = System.Numerics.Vector3.Distance(origin, receiver.Transform.Position);
            if (d > Range) continue;
            var r = Math.Clamp(d / Range, 0f, 1f);
            // The dose falls with the square of the distance: at 22.5 of a 45 range, r is 0.5 and
            // 0.6 becomes 0.45; at the full range it is 0.
            receiver.InduceStress(MaximumStress * (1f - r * r));
        }
    }

    public void PlayParticles()
    {
        foreach (var effect in GetComponentsInChildren<ParticleEmitter>()) effect.Play();
        GetComponent<ParticleEmitter>()?.Play();
    }

    internal static void ResetStatics() => instance = null;
}
