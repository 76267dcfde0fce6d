namespace Quillfern.Engine.Hosting;

/// <summary>Draws the frame; runs after the after-frame calls.</summary>
public interface IDrawSystem
{
    void Draw();
}
