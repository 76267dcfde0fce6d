namespace Quillfern.Engine.Scenes;

/// <summary>Called before every physics step (zero or more times per frame).</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
