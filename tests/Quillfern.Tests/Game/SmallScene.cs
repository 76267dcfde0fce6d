using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Game;

namespace Quillfern.Tests.Game;

/// <summary>
/// A hand-built scene in a fresh game process (store, physics, silent audio), one physics step of
/// 0.02 s per frame, for the rules of one component at a time.
/// </summary>
public sealed class SmallScene : IDisposable
{
    public SmallScene()
    {
        Session = new GameSession();
        Session.Host.FrameSeconds = 0.02f;
        Session.Runtime.Clock.FixedDeltaTime = 0.02f;
    }

    public GameSession Session { get; }
    public World World => Session.Runtime.World;

    public SceneObject Add(string name, Vector3 at, Action<SceneObject>? build = null, string tag = "Untagged")
    {
        var o = SceneObject.Create(name, at);
        o.Tag = tag;
        build?.Invoke(o);
        return World.Add(o);
    }

    public SceneObject Box(string name, Vector3 at, Vector3 size, string tag = "Untagged", bool trigger = false) =>
        Add(name, at, o => o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; }), tag);

    /// <summary>A floating dynamic body: no gravity, no drag.</summary>
    public SceneObject Body(string name, Vector3 at, string tag = "Untagged", float radius = 0.5f, float mass = 1f, Action<SceneObject>? build = null) =>
        Add(name, at, o =>
        {
            o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; r.Drag = 0f; r.AngularDrag = 0f; });
            o.AddComponent<SphereCollider>(c => c.Radius = radius);
            build?.Invoke(o);
        }, tag);

    /// <summary>The game controller with no panels, as the components that read its flags need one.</summary>
    public GameManager Manager()
    {
        var gm = Add("GameManager", Vector3.Zero).AddComponent<GameManager>();
        return gm;
    }

    public Camera Camera(Vector3 at, Action<SceneObject>? build = null)
    {
        Camera? cam = null;
        Add("Main Camera", at, o =>
        {
            o.Transform.LocalEulerAngles = new Vector3(41f, 0f, 0f);
            cam = o.AddComponent<Camera>();
            build?.Invoke(o);
        }, "MainCamera");
        return cam!;
    }

    public void Frames(int n) => Session.Frames(n);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Session.Host.RunUntil(condition, (int)(maxSeconds / 0.02f));

    public void Dispose() => Session.Dispose();
}
