using Quillfern.Engine.Core;

namespace Quillfern.Engine.Physics;

/// <summary>The runtime's physics world.</summary>
public static class RuntimePhysics
{
    extension(Runtime runtime)
    {
        /// <summary>The physics world, once <see cref="PhysicsWorld.Install"/> has made it.</summary>
        public PhysicsWorld? Physics => runtime.TryGetService<PhysicsWorld>();
    }
}
