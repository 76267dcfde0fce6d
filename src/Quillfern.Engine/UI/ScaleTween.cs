using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// Changes its object's local scale from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/>
/// seconds of game time. Each pass is one loop; with <see cref="PingPong"/> every other pass runs back.
/// Works on any object, interface or not.
/// </summary>
public sealed class ScaleTween : Component, IUpdatable
{
    private float _elapsed;
    private int _passes;

    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;
    public float Duration { get; set; } = 0.25f;
    /// <summary>Passes to run; -1 runs for ever.</summary>
    public int Loops { get; set; } = 1;
    public bool PingPong { get; set; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Plays as soon as the component starts.</summary>
    public bool PlayOnStart { get; set; }

    public event Action? Completed;

    /// <summary>Starts from <see cref="From"/>.</summary>
    public void Play()
    {
        _elapsed = 0f;
        _passes = 0;
        IsPlaying = true;
        Transform.LocalScale = From;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Tweens <paramref name="target"/>'s scale from its present value, reusing its tween if it has one.</summary>
    public static ScaleTween Start(SceneObject target, Vector3 to, float duration, int loops = 1, bool pingPong = false)
    {
        var tween = target.GetComponent<ScaleTween>() ?? target.AddComponent<ScaleTween>();
        var from = tween.IsPlaying && tween.PingPong ? tween.From : target.Transform.LocalScale;
        tween.From = from;
        tween.To = to;
        tween.Duration = duration;
        tween.Loops = loops;
        tween.PingPong = pingPong;
        tween.Play();
        return tween;
    }

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Update()
    {
        if (!IsPlaying) return;
        _elapsed += IgnoreTimeScale ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        while (Duration <= 0f || _elapsed >= Duration)
        {
            _elapsed = Duration <= 0f ? 0f : _elapsed - Duration;
            _passes++;
            if (Loops >= 0 && _passes >= Loops)
            {
                Transform.LocalScale = Backward(_passes - 1) ? From : To;
                IsPlaying = false;
                Completed?.Invoke();
                return;
            }
            if (Duration <= 0f) break;
        }
        var t = Duration <= 0f ? 1f : _elapsed / Duration;
        Transform.LocalScale = Backward(_passes) ? Vector3.Lerp(To, From, t) : Vector3.Lerp(From, To, t);
    }

    private bool Backward(int pass) => PingPong && pass % 2 == 1;
}
