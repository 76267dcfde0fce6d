namespace Quillfern.Engine.Scenes;

/// <summary>Called once per frame after per-frame calls, sequences and delayed calls.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
