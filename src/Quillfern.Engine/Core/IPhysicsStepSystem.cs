namespace Quillfern.Engine.Core;

/// <summary>Advances the physics world by one fixed step and raises its contact and trigger calls on the main thread.</summary>
public interface IPhysicsStepSystem
{
    void Step(float seconds);
}
