namespace Quillfern.Engine.Hosting;

/// <summary>Reads this frame's input; runs first in every frame.</summary>
public interface IInputSystem
{
    void ReadInput();
}
