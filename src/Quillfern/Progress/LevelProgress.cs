using Quillfern.Engine.Storage;

namespace Quillfern.Progress;

/// <summary>
/// The stored level number and tutorial stage as the game reads them: a value out of range (written by
/// hand, or by some other program) is clamped where it is read, and advancing stops at the top.
/// </summary>
public static class LevelProgress
{
    public const int FirstTutorialStage = 1;
    public const int TutorialDone = 3;

    /// <summary>"Current_Level", never below 1.</summary>
    public static int CurrentLevel => Math.Max(1, Preferences.GetInt(PrefKeys.CurrentLevel, 1));

    /// <summary>Moves "Current_Level" on by one, stopping at the top of the range.</summary>
    public static void Advance() => Preferences.SetInt(PrefKeys.CurrentLevel, Saturating.Add(CurrentLevel, 1));

    /// <summary>"tutorial", within 1 to 3: a negative value would otherwise show the tutorial run after run.</summary>
    public static int TutorialStage => Math.Clamp(Preferences.GetInt(PrefKeys.Tutorial, FirstTutorialStage), FirstTutorialStage, TutorialDone);
}
