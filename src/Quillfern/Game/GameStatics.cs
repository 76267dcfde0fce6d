using System.Runtime.CompilerServices;
using Quillfern.Engine.Core;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Services;

namespace Quillfern.Game;

/// <summary>
/// The one place that knows every class-level field the game keeps for the life of the process,
/// so a host can put them all back to their start values ("start the process").
/// </summary>
public static class GameStatics
{
    [ModuleInitializer]
    internal static void Register() => ProcessState.Register(ResetAll);

    public static void ResetAll()
    {
        GameManager.ResetStatics();
        Ads.AdManager.ResetStatics();
        PrefabSpawner.ResetStatics();
        Supervisor.ResetStatics();
        SoundManager.Instance = null;
        MenuController.Instance = null;
        ToastMessage.Instance = null;
        Notify.instance = null;
        Player.BallController.ResetStatics();
        Player.HoleController.Instance = null;
        Player.HoleController_Tutorial.Instance = null;
        Player.CameraHandler.ResetStatics();
        LevelObjects.TraumaInducer.ResetStatics();
        LevelObjects.StressReceiver.ResetStatics();
        Progress.ScoreCheck.ResetStatics();
        Records.LevelRunRecorder.ResetStatics();
        Records.GhostBall.ResetStatics();
        StoreManager.ResetStatics();
        Progress.DailyReward.ResetStatics();
        Progress.DailyReward_CV.ResetStatics();
    }
}
