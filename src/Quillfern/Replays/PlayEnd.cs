using System.Globalization;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Replays;

/// <summary>One line that says where a play ended: the same for a recording and its replay, digit for digit.</summary>
public static class PlayEnd
{
    public static string Describe(long frames)
    {
        var gm = GameManager.Instance;
        var state = gm == null ? "no run" : gm.GameEnded ? (gm.GameStarted ? "won" : "lost") : gm.GameStarted ? "playing" : "waiting";
        var ball = BallController.Instance?.Transform.Position;
        var where = ball is { } p ? string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R}") : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"play end: frames {frames}, level {Preferences.GetInt(PrefKeys.CurrentLevel, 1)}, run {state}, score {ScoreCheck.Score}, coins {Keeper.GetCoins()}, ball {where}");
    }
}
