using System.Numerics;
using Quillfern.Engine.Physics;

namespace Quillfern.Engine.Tests.Physics;

public sealed class JitterPrewarmTests
{
    // The room made ahead lives in Jitter's private members; a Jitter update that renames one brings
    // allocations back into play (with an error line in the log).
    [Fact]
    public void Every_Jitter_member_given_room_ahead_of_play_is_found()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Ball("Ball", new Vector3(0, 1, 0)).GetComponent<Rigidbody>()!.UseContinuousDetection = true;
        f.Steps(3);
        Assert.Empty(JitterPrewarm.Unreached.Keys);
        Assert.True(PhysicsShapes.CanRenumberShapes, "Jitter's Shape.ShapeId is gone: resized colliders make new shapes again");
    }
}
