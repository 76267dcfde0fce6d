using Quillfern.Engine.Core;

namespace Quillfern.Engine.Audio;

/// <summary>The runtime's audio device.</summary>
public static class RuntimeAudio
{
    extension(Runtime runtime)
    {
        /// <summary>The audio device, once <see cref="AudioDevice.Install"/> has chosen it (or the host set one as a service).</summary>
        public IAudioDevice? Audio => runtime.TryGetService<IAudioDevice>();
    }
}
