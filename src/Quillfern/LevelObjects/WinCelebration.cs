using Quillfern.Engine.Scenes;
using Quillfern.Services;

namespace Quillfern.LevelObjects;

/// <summary>On the finish line's confetti: when the win shows it, the crowd claps.</summary>
public sealed class WinCelebration : Component
{
    protected override void OnEnable()
    {
        var sound = SoundManager.Instance;
        // Slot 1 carries the win jingle at this very moment; the clapping goes on slot 0 beside it.
        sound?.Play_Sound(0, sound.Clapping);
    }
}
