using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Core;

namespace Quillfern.Engine.Audio;

/// <summary>Chooses the audio device of an engine: the sound card, or the silent device when asked or when there is none.</summary>
public static class AudioDevice
{
    public static IAudioDevice Install(Runtime runtime, bool silent)
    {
        IAudioDevice device;
        if (silent) device = new SilentAudioDevice(runtime.Clock);
        else
        {
            device = (IAudioDevice?)RaylibAudioDevice.TryOpen() ?? new SilentAudioDevice(runtime.Clock);
            if (!device.IsAudible) Log.Info("No sound device is available; sounds are recorded, not played.");
        }
        runtime.SetService<IAudioDevice>(device);
        return device;
    }

    /// <summary>The running engine's device; a silent one is installed if there is none yet.</summary>
    public static IAudioDevice Current => Runtime.HasCurrent ? Of(Runtime.Current) : Detached;

    /// <summary>The device of <paramref name="runtime"/>; a silent one is installed if there is none yet.</summary>
    public static IAudioDevice Of(Runtime runtime) => runtime.Audio ?? Install(runtime, silent: true);

    private static readonly SilentAudioDevice Detached = new();
}
