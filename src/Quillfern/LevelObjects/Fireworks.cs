using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>
/// Shells that burst one after another above the finish line while the object is shown: each child
/// emitter is one colour, moved to a new spot over the track before it bursts.
/// </summary>
public sealed class Fireworks : Component, IUpdatable
{
    public float Interval = 0.22f;
    public int ShellsLeft = 12;
    public int SparksPerShell = 140;
    /// <summary>Where shells burst, relative to the finish line: across, height and along.</summary>
    public Vector3 AreaMin = new(-3f, 3f, 0f);
    public Vector3 AreaMax = new(3f, 6f, 5f);

    private readonly Random _random = new(17);
    private float _next;
    private int _shell;

    protected override void OnEnable() => _next = 0.05f;

    public void Update()
    {
        if (ShellsLeft <= 0) return;
        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        _next = Interval;
        var emitters = Object.GetComponentsInChildren<ParticleEmitter>();
        if (emitters.Count == 0) return;
        var shell = emitters[_shell++ % emitters.Count];
        var at = new Vector3(
            Lerp(AreaMin.X, AreaMax.X), Lerp(AreaMin.Y, AreaMax.Y), Lerp(AreaMin.Z, AreaMax.Z));
        shell.Transform.Position = Transform.Position + at;
        shell.Burst(SparksPerShell);
        ShellsLeft--;
    }

    private float Lerp(float a, float b) => a + (b - a) * (float)_random.NextDouble();
}
