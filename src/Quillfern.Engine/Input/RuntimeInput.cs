using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Input;

/// <summary>The runtime's input: the one state the interface and the game read, and the sources that fill it.</summary>
public static class RuntimeInput
{
    extension(Runtime runtime)
    {
        /// <summary>This frame's input, read by the interface and the game alike.</summary>
        public InputState Input => runtime.Part(static r => new InputState(r.Screen));

        /// <summary>Adds a source of input; sources are read in the order they were added.</summary>
        public void AddInputSource(IInputSource s) => runtime.InputSources.Add(s);

        internal List<IInputSource> InputSources => runtime.Part(static _ => new InputSources()).List;
    }
}
