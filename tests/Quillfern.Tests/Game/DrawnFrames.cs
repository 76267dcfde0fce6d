using Quillfern.Engine.Core;

namespace Quillfern.Tests.Game;

/// <summary>Samples a value at the drawing step of every frame: what the player actually sees.</summary>
public sealed class DrawnFrames<T> : IDrawSystem
{
    private readonly Func<T> _sample;

    public DrawnFrames(Runtime runtime, Func<T> sample)
    {
        _sample = sample;
        runtime.AddDrawSystem(this);
    }

    public bool Recording { get; set; } = true;
    public List<T> Seen { get; } = new();

    public void Draw()
    {
        if (Recording) Seen.Add(_sample());
    }
}
