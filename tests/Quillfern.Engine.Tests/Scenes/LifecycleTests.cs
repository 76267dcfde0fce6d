/*
 * Pins down the order in which the engine calls a component's lifecycle methods, and what
 * activation, enabling, destruction, reparenting and lookup do to live objects. The ordering tests
 * attach Probe components, which append "id.method" to one shared list, then step the headless
 * host by whole frames and compare the list with an exact sequence. xUnit builds a new instance of
 * the class per test, so the host and the list start fresh and Dispose shuts the host down. Where
 * set-up calls would clutter the result, a test runs a frame first and clears the list.
 */
using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        /// <summary>
        /// Must be set before the probe joins an object, because on a live object the creation call
        /// writes here at once.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        /// <summary>
        /// Runs after the "Update" entry is logged, so whatever it sets off, even an exception,
        /// shows up later in the list than the update itself.
        /// </summary>
        public Action<Probe>? OnUpdate;

        private void Add(string what) => Log.Add($"{Id}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
        public void FixedUpdate() => Add("FixedUpdate");
        public void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        public void LateUpdate() => Add("LateUpdate");
    }

    private Probe AddProbe(SceneObject o, string id, bool enabled = true)
    {
        // Log, id and enabled state are settled before AddComponent. A probe passed as disabled
        // therefore joins disabled and logs its creation call without an OnEnable.
        var p = new Probe { Log = _log, Id = id };
        p.Enabled = enabled;
        return o.AddComponent(p);
    }

    [Fact]
    public void SceneLoadRunsEveryCreationCallBeforeAnyStartThenTheFrameInOrder()
    {
        // A step as long as one frame gives exactly one FixedUpdate in the single frame run below.
        _host.Runtime.Clock.FixedDeltaTime = 1f / 60f;
        _host.Runtime.Scenes.Register("S", b =>
        {
            AddProbe(b.Create("A"), "a");
            var bObj = b.Create("B");
            AddProbe(bObj, "b");
            // Disabled from the start, "c" appears in the expected list only as "c.Awake": no
            // enable, start or update follows.
            AddProbe(b.Create("C", bObj), "c", enabled: false);
        });
        _host.Runtime.Scenes.LoadImmediately("S");
        _host.RunFrames(1);

        Assert.Equal(new[]
        {
            // creation calls of the whole load first (disabled ones too), then enables
            "a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "b.OnEnable",
            "a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate",
            "a.Update", "b.Update",
            "a.LateUpdate", "b.LateUpdate",
        }, _log);
    }

    [Fact]
    public void InterfaceClicksRunAfterThePhysicsStepsAndBeforeThePerFrameCalls()
    {
        // The button is anchored from zero to one across the canvas, so a press at (540, 960), the
        // middle of a 1080 by 1920 screen, lands on it.
        Quillfern.Engine.Rendering.Screen.SetSize(1080, 1920);
        _host.Runtime.Clock.FixedDeltaTime = 1f / 60f;
        var input = Quillfern.Engine.Input.ScriptedInput.Install(_host.Runtime);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Quillfern.Engine.UI.Canvas>();
        var button = new SceneObject("Button");
        button.AddComponent<Quillfern.Engine.UI.UiRect>(r => { r.AnchorMin = System.Numerics.Vector2.Zero; r.AnchorMax = System.Numerics.Vector2.One; });
        button.AddComponent<Quillfern.Engine.UI.UiImage>();
        button.AddComponent<Quillfern.Engine.UI.UiButton>().OnClick += () => _log.Add("click");
        button.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        _host.Runtime.World.Add(canvas);
        AddProbe(canvas, "a");
        // Gets creation, enabling and start out of the way, so the list compared below holds one
        // ordinary frame only.
        _host.RunFrames(1);
        _log.Clear();

        // Press and release are both queued before the frame, and the click comes out within that
        // one frame.
        input.Press(new System.Numerics.Vector2(540, 960)).Release();
        _host.RunFrames(1);

        Assert.Equal(new[] { "a.FixedUpdate", "click", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void InactiveObjectGetsCreationCallOnFirstActivationAndStartAtTheNextJoin()
    {
        var o = new SceneObject("Late");
        o.SetActive(false);
        AddProbe(o, "p");
        _host.Runtime.World.Add(o);
        _host.RunFrames(2);
        Assert.Empty(_log);

        // Activation makes the creation and enable calls inside SetActive itself, while Start
        // waits for the next frame.
        o.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, _log);
        _host.RunFrames(1);
        // The fixed step is left at its default here, so the number of physics steps in a frame is
        // not part of the check and those entries are filtered out.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, _log.Where(s => !s.EndsWith("FixedUpdate")));

        _log.Clear();
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, _log); // no second creation or start
    }

    [Fact]
    public void ComponentAddedDuringUpdateJoinsAtTheNextFrame()
    {
        var host = new SceneObject("Host");
        Probe? added = null;
        var spawner = AddProbe(host, "s");
        spawner.OnUpdate = p =>
        {
            // OnUpdate runs again in the second frame; without this guard it would spawn another
            // child there and add entries to the list.
            if (added != null) return;
            added = AddProbe(new SceneObject("Child"), "n");
            // Adding to the world in mid-update creates and enables the child on the spot, which
            // puts "n.Awake" and "n.OnEnable" between "s.Update" and "s.LateUpdate". The child
            // gets no Start, Update or LateUpdate until the next frame.
            p.World.Add(added.Object);
        };
        _host.Runtime.World.Add(host);
        _host.Runtime.Clock.FixedDeltaTime = 10f; // keep physics steps out of the log
        _host.RunFrames(1);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, _log);
        _log.Clear();
        _host.RunFrames(1);
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, _log);
    }

    [Fact]
    public void DisablingAndEnablingFromInsideCallbacksTakesEffectWithoutSkippingOrDoubling()
    {
        _host.Runtime.Clock.FixedDeltaTime = 10f;
        var o = new SceneObject("O");
        var first = AddProbe(o, "1");
        var second = AddProbe(o, "2");
        // The first probe updates before the second, so its toggle decides whether the second
        // still runs in the same frame.
        first.OnUpdate = _ => second.Enabled = !second.Enabled;
        _host.Runtime.World.Add(o);
        _host.RunFrames(3);
        // The leading dot matters: "1.LateUpdate" ends with "Update" but not with ".Update", so
        // only the plain updates are kept.
        var updates = _log.Where(s => s.EndsWith(".Update")).ToList();
        // Off in frame 1 (skipped), back on in frame 2 (runs in that same frame, after 1), off again in frame 3.
        Assert.Equal(new[] { "1.Update", "1.Update", "2.Update", "1.Update" }, updates);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndRunsDisableThenDestroy()
    {
        _host.Runtime.Clock.FixedDeltaTime = 10f;
        var parent = new SceneObject("P");
        AddProbe(parent, "p");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        AddProbe(child, "c");
        _host.Runtime.World.Add(parent);
        _host.RunFrames(1);
        _log.Clear();

        // Only requests the destruction. Parent and child still get their full update and late
        // update in the coming frame before they are torn down.
        _host.Runtime.World.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        _host.RunFrames(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The tree is torn down in two passes, parent before child in both: OnDisable for the
        // whole tree, then OnDestroy.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, _log);
        Assert.Empty(_host.Runtime.World.Roots);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var o = new SceneObject("O");
        _host.Runtime.World.Add(o);
        _host.Runtime.World.Destroy(o, 0.5f);
        // 0.45 s is short of the 0.5 s delay, and the further 0.1 s brings the total to 0.55 s,
        // just past it.
        _host.RunSeconds(0.45f);
        Assert.False(o.IsDestroyed);
        _host.RunSeconds(0.1f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenAsked()
    {
        var a = new SceneObject("A");
        a.Transform.Position = new(1, 2, 3);
        a.Transform.LocalEulerAngles = new(0, 90, 0);
        a.Transform.LocalScale = new(2, 2, 2);
        var b = new SceneObject("B");
        b.Transform.Position = new(5, 0, 0);
        // The parent is moved, turned and scaled, so the world position can stay at (5, 0, 0) only
        // if the local pose is recomputed.
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        AssertNear(new(5, 0, 0), b.Transform.Position);
        b.Transform.SetParent(null, keepWorldPose: true);
        AssertNear(new(5, 0, 0), b.Transform.Position);

        b.Transform.SetParent(a.Transform, keepWorldPose: false);
        // Local (1, 0, 0) scales to (2, 0, 0), turns to (0, 0, -2), and added to the parent's (1,
        // 2, 3) gives (1, 2, 1).
        b.Transform.LocalPosition = new(1, 0, 0);
        // Yaw 90 turns local +x to world -z; scale 2 doubles it.
        AssertNear(new(1, 2, 1), b.Transform.Position);
    }

    [Fact]
    public void FindingByTagNameAndPathSeesOnlyActiveObjects()
    {
        var rate = new SceneObject("RatePanel");
        var star = new SceneObject("starfill") { Tag = "Star" };
        star.Transform.SetParent(rate.Transform);
        _host.Runtime.World.Add(rate);
        var w = _host.Runtime.World;
        Assert.Same(star, w.Find("RatePanel/starfill"));
        Assert.Same(star, w.Find("starfill"));
        Assert.Same(star, w.FindWithTag("Star"));
        Assert.Same(star, rate.Transform.Find("starfill")!.Object);

        // Only the parent is switched off, yet the star drops out of the world lookups too: an
        // inactive ancestor is enough to hide it.
        rate.SetActive(false);
        Assert.Null(w.Find("RatePanel/starfill"));
        Assert.Null(w.FindWithTag("Star"));
        Assert.Same(star, rate.Transform.Find("starfill")!.Object); // direct child lookup ignores activity
    }

    [Fact]
    public void ExceptionsInCallbacksAreLoggedAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        // The listener is static and outlives the test, so the finally block clears it even when
        // an assertion fails.
        Diagnostics.Log.Listener = (level, msg) => { if (level == Microsoft.Extensions.Logging.LogLevel.Error) errors.Add(msg); };
        try
        {
            var o = new SceneObject("O");
            var bad = AddProbe(o, "bad");
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            // Added after the throwing probe, so its update comes later in the frame and is
            // reached only if the exception is contained. Two frames must give two updates.
            var good = AddProbe(o, "good");
            _host.Runtime.World.Add(o);
            _host.RunFrames(2);
            Assert.Equal(2, _log.Count(s => s == "good.Update"));
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Diagnostics.Log.Listener = null; }
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");
    }
}
