using Quillfern.Engine.Storage;
using Quillfern.Progress;

namespace Quillfern.Player;

/// <summary>The player's choice of steering, stored; a change applies from the next load of the play scene.</summary>
public static class Steering
{
    public const int Drag = 0;
    public const int Follow = 1;

    public static bool FollowsFinger => Preferences.GetInt(PrefKeys.Steering, Drag) == Follow;

    public static void Choose(int choice) => Preferences.SetInt(PrefKeys.Steering, choice == Follow ? Follow : Drag);
}
