/*
 * Checks how stress becomes trauma and how trauma moves an object. ShakeCamera on a TraumaInducer
 * doses receivers by their distance, while InduceStress adds to one receiver directly, and both
 * end up in the Trauma that a StressReceiver shakes by. Doses, shaking and draining need frames to
 * pass, so the tests set up, run a few frames and then compare.
 */
using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.LevelObjects;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.LevelObjects;

/// <summary>Trauma from the crash: who gets how much, how it adds up, and that the shake leaves nothing behind.</summary>
public sealed class CameraShakeTests
{
    /// <summary>
    /// With allow off, trauma stays as it was put in and can be compared exactly; the tests of
    /// movement turn it on. An exponent of 1 makes the shake proportional to the trauma.
    /// </summary>
    private static StressReceiver Receiver(SmallScene scene, Vector3 at, bool allow = false, float exponent = 1f) =>
        scene.Add("Receiver", at, o => o.AddComponent<StressReceiver>(r => { r.allow = allow; r.TraumaExponent = exponent; }))
            .GetComponent<StressReceiver>()!;

    [Fact]
    public void The_dose_falls_off_with_the_square_of_the_distance_and_ends_at_the_range()
    {
        using var scene = new SmallScene();
        var inducer = scene.Add("Inducer", Vector3.Zero, o => o.AddComponent<TraumaInducer>(t => { t.Delay = 0f; t.MaximumStress = 0.6f; t.Range = 45f; }))
            .GetComponent<TraumaInducer>()!;
        var at0 = Receiver(scene, Vector3.Zero);
        var half = Receiver(scene, new Vector3(0f, 0f, 22.5f));
        var edge = Receiver(scene, new Vector3(45f, 0f, 0f));
        var beyond = Receiver(scene, new Vector3(0f, 45.5f, 0f));
        // Seeded above zero so that a negative dose would show: without a cut-off, 45.5 units
        // would give 0.6 * (1 - (45.5 / 45)²), about -0.013.
        beyond.InduceStress(0.1f);
        scene.Frames(1);
        inducer.ShakeCamera();
        scene.Frames(2);
        Assert.Equal(0.6f, at0.Trauma, 5);
        // At half the range the dose is 0.6 * (1 - 0.5²) = 0.45, and at the full range the factor
        // is 1 - 1 = 0.
        Assert.Equal(0.45f, half.Trauma, 5);
        Assert.Equal(0f, edge.Trauma, 5);
        Assert.Equal(0.1f, beyond.Trauma, 5);
    }

    [Fact]
    public void Two_doses_clamp_the_trauma_at_one()
    {
        using var scene = new SmallScene();
        var r = Receiver(scene, Vector3.Zero);
        r.InduceStress(0.6f);
        r.InduceStress(0.6f);
        // The sum would be 1.2. No frame has run, so nothing can have drained and the comparison
        // is exact.
        Assert.Equal(1f, r.Trauma);
    }

    [Fact]
    public void With_exponent_two_a_trauma_of_a_half_shakes_a_quarter_of_the_maximum()
    {
        using var scene = new SmallScene();
        var squared = Receiver(scene, new Vector3(0f, 0f, 0f), allow: true, exponent: 2f);
        var plain = Receiver(scene, new Vector3(100f, 0f, 0f), allow: true, exponent: 1f);
        var full = Receiver(scene, new Vector3(200f, 0f, 0f), allow: true, exponent: 1f);
        scene.Frames(3);
        squared.InduceStress(0.5f);
        plain.InduceStress(0.25f);
        full.InduceStress(1f);
        scene.Frames(1);
        var offSquared = squared.Transform.LocalPosition;
        var offPlain = plain.Transform.LocalPosition - new Vector3(100f, 0f, 0f);
        var offFull = full.Transform.LocalPosition - new Vector3(200f, 0f, 0f);
        // Rules out a moment without any offset, when the comparisons below would hold for every
        // exponent.
        Assert.True(offFull.Length() > 0.01f);
        // 0.5² and 0.25 to the power 1 are both 0.25. The offsets match only if the receivers
        // shake in the same direction in the same frame, so a random draw for each receiver would
        // break this test.
        Assert.Equal(offPlain.X, offSquared.X, 4);
        Assert.Equal(offPlain.Y, offSquared.Y, 4);
        Assert.Equal(offFull.X * 0.25f, offSquared.X, 4);
    }

    [Fact]
    public void After_the_trauma_drains_the_object_is_back_where_it_was()
    {
        using var scene = new SmallScene();
        var start = new Vector3(1f, 12f, -3.5f);
        var o = scene.Add("Camera", start, x => { x.Transform.LocalEulerAngles = new Vector3(41f, 0f, 0f); x.AddComponent<StressReceiver>(r => r.allow = true); });
        var r = o.GetComponent<StressReceiver>()!;
        scene.Frames(1);
        r.InduceStress(0.6f);
        scene.Frames(5);
        Assert.NotEqual(start, o.Transform.LocalPosition);
        // Waits for exactly zero, so the drain has to end there and not merely come close.
        Assert.True(scene.RunUntil(() => r.Trauma == 0f, 2f));
        scene.Frames(2);
        Assert.Equal(start.X, o.Transform.LocalPosition.X, 4);
        Assert.Equal(start.Y, o.Transform.LocalPosition.Y, 4);
        Assert.Equal(start.Z, o.Transform.LocalPosition.Z, 4);
        var e = o.Transform.LocalEulerAngles;
        Assert.Equal(41f, e.X, 2);
        // The remainder turns an angle such as 359.99 into -0.01, so a heading just short of a
        // full turn still counts as zero.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(e.Y, 360f)), 2);
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(e.Z, 360f)), 2);
    }

    [Fact]
    public void While_not_allowed_trauma_builds_but_nothing_moves_or_drains()
    {
        using var scene = new SmallScene();
        var r = Receiver(scene, new Vector3(0f, 2f, 0f));
        r.InduceStress(0.4f);
        scene.Frames(20);
        // Twenty frames without any drain; the held trauma starts to fall only once allow is set
        // below.
        Assert.Equal(0.4f, r.Trauma);
        Assert.Equal(new Vector3(0f, 2f, 0f), r.Transform.LocalPosition);
        r.allow = true;
        scene.Frames(5);
        Assert.True(r.Trauma < 0.4f);
    }
}
