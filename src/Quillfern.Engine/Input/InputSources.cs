namespace Quillfern.Engine.Input;

/// <summary>A runtime's input sources, in the order they were added.</summary>
internal sealed class InputSources
{
    public List<IInputSource> List { get; } = new();
}
