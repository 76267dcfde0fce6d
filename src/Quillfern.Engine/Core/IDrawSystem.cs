namespace Quillfern.Engine.Core;

/// <summary>Draws the frame; runs after the after-frame calls.</summary>
public interface IDrawSystem
{
    void Draw();
}
