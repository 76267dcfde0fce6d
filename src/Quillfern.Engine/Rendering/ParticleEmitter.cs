using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>
/// A particle effect: bursts and continuous emission, with colour, size and speed that change over
/// each particle's life. Particles live in world space and move in game time, so they run without a
/// window too. Cone emission is around the object's up (+y) axis.
/// </summary>
public sealed class ParticleEmitter : Component, IUpdatable
{
    private Particle[] _particles = new Particle[256];
    private int _alive;
    private float _emitCarry;
    private float _emitTime;
    private bool _emitting;
    private Random _random = new(1234);

    /// <summary>Particles started per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Seconds of game time each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 3f;
    /// <summary>Speed at the end of life, as a share of the start speed.</summary>
    public float EndSpeedFactor { get; set; } = 1f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Acceleration added to every particle, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Emit for ever once played, instead of for <see cref="Duration"/> seconds.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of emission of one play when not looping.</summary>
    public float Duration { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the area particles start from.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Most particles alive at once; older ones are not replaced, new ones are dropped.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => _emitting || _alive > 0;
    public bool IsEmitting => _emitting;
    public int AliveCount => _alive;

    internal ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _alive);

    /// <summary>Starts emitting; playing an effect that is already emitting changes nothing.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _emitTime = 0f;
    }

    /// <summary>Stops emitting; particles already alive finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _alive = 0;
    }

    /// <summary>Starts <paramref name="count"/> particles at once, playing or not.</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderRegistry.Add(Runtime.Drawables.Emitters, this);
    protected internal override void OnDisable() => Runtime.Drawables.Emitters.Remove(this);

    public void Update()
    {
        var dt = World.Clock.DeltaTime;
        Simulate(dt);
        if (!_emitting) return;
        _emitTime += dt;
        _emitCarry += EmissionRate * dt;
        var n = (int)_emitCarry;
        _emitCarry -= n;
        for (var i = 0; i < n; i++) Spawn();
        if (!Looping && _emitTime >= Duration) _emitting = false;
    }

    private void Simulate(float dt)
    {
        var g = Gravity * dt;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            var t = p.Age / p.Lifetime;
            var speedFactor = 1f + (EndSpeedFactor - 1f) * t;
            p.Velocity += g;
            p.Position += p.Velocity * (speedFactor * dt);
            i++;
        }
    }

    private void Spawn()
    {
        if (_alive >= _particles.Length || Lifetime <= 0f) return;
        var dir = Shape == ParticleShape.Sphere ? RandomUnit() : RandomInCone();
        var offset = ShapeRadius > 0 ? RandomUnit() * (ShapeRadius * MathF.Sqrt((float)_random.NextDouble())) : Vector3.Zero;
        if (Shape == ParticleShape.Cone) offset -= Vector3.Dot(offset, Transform.Up) * Transform.Up;
        _particles[_alive++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * StartSpeed,
            Age = 0f,
            Lifetime = Lifetime,
        };
    }

    internal float LifeFraction(in Particle p) => p.Age / p.Lifetime;
    internal float SizeAt(float t) => StartSize + (EndSize - StartSize) * t;
    internal Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    private Vector3 RandomUnit()
    {
        var z = (float)_random.NextDouble() * 2f - 1f;
        var a = (float)_random.NextDouble() * 2f * MathF.PI;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 RandomInCone()
    {
        var cosMax = MathF.Cos(ConeAngle * MathF.PI / 180f);
        var cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var a = (float)_random.NextDouble() * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a));
        return Vector3.Transform(local, Transform.Rotation);
    }
}
