/*
 * Checks how scenes replace one another: by a load that waits for the end of the frame, and by a
 * background build spread over several frames. It also checks that objects made from a template
 * are separate trees placed by world position. Scenes are registered as builder callbacks under a
 * name, one is loaded immediately as the starting point, and the host is then stepped by frames to
 * see when the old objects go and the new ones appear.
 */
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so it counts creation calls across instances and scene loads. A test that relies
        /// on the total has to set it to zero first.
        /// </summary>
        public static int Loads;
        public int Instance;
        public bool Destroyed;
        protected internal override void Awake() => Instance = ++Loads;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void ReloadDestroysEverythingButSurvivorsAndKeepsClassLevelFields()
    {
        Counter.Loads = 0;
        var scenes = _host.Runtime.Scenes;
        SceneObject? keeper = null;
        scenes.Register("Play", b =>
        {
            b.Create("Level").AddComponent<Counter>();
            b.Create("Panel", b.Create("Canvas"));
        });
        scenes.LoadImmediately("Play");
        keeper = new SceneObject("Ads");
        keeper.AddComponent<Counter>();
        _host.Runtime.World.Add(keeper);
        // The keeper was added to the world by hand, outside the scene's builder; this mark is
        // what exempts it from the reload.
        scenes.MarkSurvivesLoads(keeper);
        var oldLevel = _host.Runtime.World.Find("Level")!;

        var op = scenes.Load("Play");
        Assert.False(op.IsDone); // takes effect at the end of the frame
        Assert.Same(oldLevel, _host.Runtime.World.Find("Level"));
        _host.RunFrames(1);

        Assert.True(op.IsDone);
        Assert.True(oldLevel.IsDestroyed);
        // Accepts either outcome of destruction: the component is no longer found on the object,
        // or it is still there and has had its OnDestroy call.
        Assert.True(oldLevel.GetComponent<Counter>() == null || oldLevel.Components.OfType<Counter>().Single().Destroyed);
        var newLevel = _host.Runtime.World.Find("Level")!;
        Assert.NotSame(oldLevel, newLevel);
        // The first Level counts 1, the keeper 2 and the rebuilt Level 3. A higher total would
        // mean the keeper had been created again.
        Assert.Equal(3, Counter.Loads); // the class-level field carried on across the load
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, _host.Runtime.World.Find("Ads"));
        Assert.NotNull(_host.Runtime.World.Find("Canvas/Panel"));
        // The roots are Level, Canvas and the surviving Ads; Panel hangs under Canvas and does not
        // count.
        Assert.Equal(3, _host.Runtime.World.Roots.Count);
    }

    [Fact]
    public void BackgroundLoadSpreadsTheBuildAndSwapsWhenDone()
    {
        var scenes = _host.Runtime.Scenes;
        var built = 0;
        scenes.Register("Start", b => b.Create("Loading"));
        scenes.RegisterInSteps("Play", Build);
        IEnumerable<object?> Build(SceneBuilder b)
        {
            for (var i = 0; i < 5; i++)
            {
                b.Create($"Chunk{i}");
                built++;
                // Ends one step of the build and hands control back to the loader, which resumes
                // the loop later for the next chunk.
                yield return null;
            }
        }
        scenes.LoadImmediately("Start");
        var op = scenes.LoadInBackground("Play");
        _host.RunFrames(3);
        // The exact number of steps per frame is left open. What matters is that building has
        // begun and that not all five chunks exist after three frames.
        Assert.InRange(built, 2, 4);
        Assert.False(op.IsDone);
        Assert.NotNull(_host.Runtime.World.Find("Loading")); // the old scene runs on meanwhile
        Assert.InRange(op.Progress, 0.01f, 0.99f);
        _host.RunUntil(() => op.IsDone, 20);
        Assert.True(op.IsDone);
        Assert.Null(_host.Runtime.World.Find("Loading"));
        Assert.NotNull(_host.Runtime.World.Find("Chunk4"));
        Assert.Equal("Play", scenes.ActiveSceneName);
    }

    [Fact]
    public void TemplateCopiesAreFreshTreesPlacedInWorldSpace()
    {
        var t = new Template("Box", () =>
        {
            var root = new SceneObject("Box");
            var end = new SceneObject("end");
            end.Transform.SetParent(root.Transform, false);
            end.Transform.LocalPosition = new(0, 0, 10);
            return root;
        });
        var parent = new SceneObject("Track");
        parent.Transform.Position = new(0, 0, 5);
        _host.Runtime.World.Add(parent);

        // The position is in world space despite the parent at z 5: the copy sits at 20 and its
        // end 10 further, at 30. Read as local, it would give 35.
        var a = _host.Runtime.World.Instantiate(t, new(0, 0.5f, 20), System.Numerics.Quaternion.Identity, parent.Transform);
        var b = _host.Runtime.World.Instantiate(t, new(0, 0.5f, 30), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a.Transform.Find("end"), b.Transform.Find("end"));
        Assert.Equal(30f, a.Transform.Find("end")!.Position.Z, 4);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(40f, b.Transform.Find("end")!.Position.Z, 4);
    }
}
