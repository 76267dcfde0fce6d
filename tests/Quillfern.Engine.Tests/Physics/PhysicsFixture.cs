/*
 * Sets up a headless engine with physics for one test and offers short ways to put a ground, boxes
 * and balls into its world. A test builds its objects, advances time with Steps and disposes the
 * fixture, which disposes the host.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Physics;

/// <summary>A headless engine with physics at a 0.02 s step and one frame per step.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost(0.02f);
        Runtime.Clock.FixedDeltaTime = 0.02f;
        World = PhysicsWorld.Install(Runtime);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World { get; }

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>
    /// The box is 1 high and centred half a unit below y, so its top face lies at y.
    /// </summary>
    public SceneObject Ground(float y = 0f)
    {
        var g = SceneObject.Create("Ground", new Vector3(0, y - 0.5f, 0));
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        return Runtime.World.Add(g);
    }

    /// <summary>
    /// Without a body the collider stays static. init is handed to AddComponent, ahead of
    /// World.Add, so settings such as IsKinematic hold from the first step.
    /// </summary>
    public SceneObject Box(string name, Vector3 at, float size = 1f, bool body = true, Action<Rigidbody>? init = null)
    {
        var o = SceneObject.Create(name, at);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size));
        if (body) o.AddComponent<Rigidbody>(r => init?.Invoke(r));
        return Runtime.World.Add(o);
    }

    public SceneObject Ball(string name, Vector3 at, float radius = 0.5f)
    {
        var o = SceneObject.Create(name, at);
        o.AddComponent<SphereCollider>(s => s.Radius = radius);
        o.AddComponent<Rigidbody>();
        return Runtime.World.Add(o);
    }

    public void Dispose() => Host.Dispose();
}
