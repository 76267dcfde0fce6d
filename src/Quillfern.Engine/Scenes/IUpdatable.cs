namespace Quillfern.Engine.Scenes;

/// <summary>Called once per frame, after the physics steps, for every active and enabled component.</summary>
public interface IUpdatable
{
    void Update();
}
