/*
 * Runs scale tweens with a fixed frame length, so the number of frames says how far a tween has
 * got, and checks its peak, its end and what Stop leaves behind.
 */
using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.UI;

public class ScaleTweenTests
{
    [Fact]
    public void Two_back_and_forth_loops_grow_then_return_to_the_former_scale()
    {
        using var f = new UiFixture();
        f.Host.FrameSeconds = 0.01f;
        var text = f.Element("Score", f.Canvas, Vector2.Zero, new Vector2(200, 100));
        f.Host.RunFrames(1);
        var tween = ScaleTween.Start(text, new Vector3(1.3f, 1.3f, 0f), 0.1f, loops: 2, pingPong: true);
        var completed = 0;
        tween.Completed += () => completed++;

        // Eleven frames end the first loop near its peak of 1.3; the next twelve cover the ten
        // frames of the way back with two to spare.
        f.Host.RunFrames(11); // joins on the first frame, then 0.1 s
        Assert.InRange(text.Transform.LocalScale.X, 1.25f, 1.3f);
        f.Host.RunFrames(12);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_looping_tween_runs_until_stopped()
    {
        using var f = new UiFixture();
        f.Host.FrameSeconds = 0.05f;
        var o = new SceneObject("Pulse");
        var tween = o.AddComponent<ScaleTween>(t => { t.From = Vector3.One; t.To = new Vector3(2); t.Duration = 0.2f; t.Loops = -1; t.PingPong = true; t.PlayOnStart = true; });
        f.World.Add(o);
        // Five seconds are 25 loops of 0.2 s, so a tween that took -1 as a finite count would have
        // ended long before.
        f.Host.RunSeconds(5f);
        Assert.True(tween.IsPlaying);
        tween.Stop();
        var frozen = o.Transform.LocalScale;
        f.Host.RunFrames(3);
        // Stop leaves the scale where it was and does not jump to either end.
        Assert.Equal(frozen, o.Transform.LocalScale);
    }
}
