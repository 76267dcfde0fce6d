using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Scenes;

/// <summary>A warm-up's steps: planned once per waiting scene, a fixed number a frame, a failing one passed over.</summary>
public sealed class WarmupStepsTests
{
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(6, 3, 2)]
    [InlineData(0, 3, 1)]
    public void Steps_run_a_fixed_number_a_frame_until_the_scene_is_ready(int stepCount, int perFrame, int frames)
    {
        var ran = new List<int>();
        var plans = 0;
        var warmup = new WarmupSteps("a test scene", perFrame, _ =>
        {
            plans++;
            var q = new Queue<Action>();
            for (var i = 0; i < stepCount; i++)
            {
                var n = i;
                q.Enqueue(() => { ran.Add(n); if (n == 1) throw new InvalidOperationException("a failing step"); });
            }
            return q;
        });
        IReadOnlyList<SceneObject> roots = [new SceneObject("Track")];
        Assert.False(warmup.IsReady(roots)); // the first ask only notes the scene
        var used = 0;
        while (!warmup.IsReady(roots))
        {
            Assert.True(warmup.RunFrame());
            used++;
            Assert.True(used <= frames);
        }
        Assert.Equal(frames, used);
        Assert.Equal(Enumerable.Range(0, stepCount), ran);
        Assert.Equal(1, plans);
        Assert.False(warmup.RunFrame()); // nothing waits any more
    }
}
