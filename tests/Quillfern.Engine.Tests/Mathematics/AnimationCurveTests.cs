/*
 * Checks AnimationCurve.Evaluate against hand-worked values, its slope at the keys, and the cases
 * of one key and none. The curve is built and evaluated directly, with no engine host.
 */
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Tests.Mathematics;

public sealed class AnimationCurveTests
{
    // Keys (0, 10), (2, 30), (3, 0). Worked by hand with h(s) = 3s² − 2s³:
    // t = 0.5 → s = 0.25, h = 0.15625 → 10 + 20·0.15625 = 13.125
    // t = 1   → s = 0.5,  h = 0.5     → 20
    // t = 1.5 → s = 0.75, h = 0.84375 → 26.875
    // t = 2.5 → s = 0.5,  h = 0.5     → 30 − 30·0.5 = 15
    // t = 2.9 → s = 0.9,  h = 0.972   → 30 − 30·0.972 = 0.84
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 13.125f)]
    [InlineData(1f, 20f)]
    [InlineData(1.5f, 26.875f)]
    [InlineData(2f, 30f)]
    [InlineData(2.5f, 15f)]
    [InlineData(2.9f, 0.84f)]
    [InlineData(3f, 0f)]
    [InlineData(40f, 0f)]
    public void EasesBetweenKeysAndHoldsTheEnds(float time, float expected)
    {
        // The keys are passed out of time order on purpose, so the expected values hold only if
        // the curve orders them by time itself.
        var curve = new AnimationCurve(new Keyframe(2f, 30f), new Keyframe(0f, 10f), new Keyframe(3f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void TangentsAreFlatAtEveryKey()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 100f), new Keyframe(2f, -50f));
        const float d = 1e-3f;
        foreach (var t in new[] { 0f, 1f, 2f })
        {
            // Close to a key the eased change is about 3d² of the segment's height, so the
            // steepest segment, 100 to -50, gives 150 · 3 · 0.001 = 0.45. A straight line there
            // would give 150.
            Assert.InRange(Math.Abs(curve.Evaluate(t + d) - curve.Evaluate(t)) / d, 0f, 0.5f);
            Assert.InRange(Math.Abs(curve.Evaluate(t) - curve.Evaluate(t - d)) / d, 0f, 0.5f);
        }
    }

    [Fact]
    public void OneKeyIsConstantAndNoKeysIsZero()
    {
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(9f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }
}
