namespace Quillfern.Progress;

/// <summary>The stored keys that the components own directly (Keeper owns the rest).</summary>
public static class PrefKeys
{
    public const string CurrentLevel = "Current_Level";
    public const string AllLevelText = "All_level_Txt";
    public const string IncompleteLevel = "incomplete_level";
    public const string FromStarting = "fromStarting";
    public const string Tutorial = "tutorial";
    public const string RateDone = "RateDone";
    public const string BestScore = "BestScore";
    public const string Sound = "Sound";
    public const string Vibration = "Viberation";
    public const string LastTime = "LastTime";
    public const string LastRewarded = "LastRewarded";
    /// <summary>How the finger steers the ball: 0 drags it (the usual way), 1 makes it follow the finger.</summary>
    public const string Steering = "Steering";
}
