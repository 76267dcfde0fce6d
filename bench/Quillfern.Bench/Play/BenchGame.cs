using Quillfern.Content;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Core;
using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.Settings;

namespace Quillfern.Bench.Play;

/// <summary>
/// The game as the window benchmarks drive it: a scripted finger, silent sound, the game's services on a
/// throw-away data folder, and the shipped levels played from the first.
/// </summary>
internal static class BenchGame
{
    /// <param name="window">With the desktop's own services a windowed start has (its timer programs, opener and clipboard).</param>
    public static (Runtime Runtime, ScriptedInput Finger) Start(string dataDir, bool window = false)
    {
        ProcessState.ResetAll();
        var runtime = new Runtime();
        runtime.MakeCurrent();
        var finger = ScriptedInput.Install(runtime);
        runtime.SetService(finger);
        AudioDevice.Install(runtime, silent: true);
        GameLauncher.InstallServices(runtime, new LaunchOptions(GameIdentity.Paths(dataDir), new GameSettings(), null, null, TextWriter.Null), window);
        Preferences.SetString(PrefKeys.AllLevelText, ContentResources.ShippedCatalogue());
        Preferences.SetInt(PrefKeys.FromStarting, 0);
        return (runtime, finger);
    }
}
