using Quillfern.Engine.Physics;

namespace Quillfern.LevelObjects;

/// <summary>What the pull-down, the hole and a hole obstacle do to an obstacle they take: a free, heavy body under gravity.</summary>
public static class ObstacleBody
{
    public const float TakenMass = 20f;

    public static void Release(Rigidbody body)
    {
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Mass = TakenMass;
    }
}
