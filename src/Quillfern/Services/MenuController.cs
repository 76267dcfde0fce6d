using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Services;

/// <summary>
/// The device-level menu: the Back key in every state of the game, the level-exit and exit
/// confirmations (both stop time while shown), the sound and vibration switches and the privacy page.
/// </summary>
public sealed class MenuController : Component, IUpdatable
{
    public static MenuController? Instance;

    public SceneObject? VibrationBtn;
    public SceneObject? SoundBtn;
    public SceneObject? ExitPanel;
    public SceneObject? levelExitPanel;

    /// <summary>Set by the scene: the privacy page and who opens it; the share sheet, which takes the Back key while it is open.</summary>
    public string PrivacyPage = "";
    public DesktopOpener? Opener;
    public ShareSheet? Sheet;

    protected override void Awake() => Instance = this;

    protected override void Start() => Check_Vibration_Sound_OnOff(VibrationBtn, SoundBtn);

    public void Update()
    {
        if (!Input.BackPressed) return;
        // Like a phone's share sheet, the desktop's chooser is above the game and takes Back for itself.
        if (Sheet?.Current != null)
        {
            Sheet.Cancel();
            return;
        }
        BackKey();
    }

    /// <summary>The Back key's table: the first rule that applies, and only that one.</summary>
    public void BackKey()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // The shop and the day's gift lie over the start screen: Back closes the shop and waits on the gift.
        if (World.FindFirst<Look.ShopWindow>()?.Back() == true || World.FindFirst<Progress.DailyReward>() is { IsOffering: true }) return;
        if (gm.Issettingpanelopen)
        {
            gm.SettingPancleClose();
            return;
        }
        if (gm.Iswinpanelopen)
        {
            gm.LoadNextLevel();
            return;
        }
        var levelExitShown = levelExitPanel != null && levelExitPanel.ActiveSelf;
        if (levelExitPanel != null && !levelExitShown && ((gm.GameStarted && !gm.GameEnded) || gm.Isdiepanelopen))
        {
            levelExitPanel.SetActive(true);
            var card = levelExitPanel.Transform.ChildCount > 0 ? levelExitPanel.Transform.GetChild(0) : null;
            if (card != null && card.ChildCount > 3)
                Check_Vibration_Sound_OnOff(card.GetChild(2).Object, card.GetChild(3).Object);
            Time.TimeScale = 0f;
            SetSteering(false);
            return;
        }
        if (levelExitShown)
        {
            levelExitPanel!.SetActive(false);
            SetSteering(true);
            Time.TimeScale = 1f;
            return;
        }
        if (ExitPanel != null && ExitPanel.ActiveSelf)
        {
            Time.TimeScale = 1f;
            ExitPanel.SetActive(false);
            return;
        }
        if (ExitPanel != null && gm.Isgameexit)
        {
            Time.TimeScale = 0f;
            ExitPanel.SetActive(true);
        }
    }

    public void Check_Vibration_Sound_OnOff(SceneObject? vibratebtn, SceneObject? soundbtn)
    {
        ShowSwitch(vibratebtn, Preferences.GetInt(PrefKeys.Vibration, 1) == 1);
        ShowSwitch(soundbtn, Preferences.GetInt(PrefKeys.Sound, 1) == 1);
    }

    public void ViberationOnOff()
    {
        Click(); // before the switch changes, so it follows the sound switch only
        var button = EventSystem.CurrentSelected;
        if (Preferences.GetInt(PrefKeys.Vibration, 1) == 1)
        {
            ShowSwitch(button, false);
            Preferences.SetInt(PrefKeys.Vibration, 0);
        }
        else
        {
            ShowSwitch(button, true);
            Preferences.SetInt(PrefKeys.Vibration, 1);
            Vibration.Vibrate(100);
        }
    }

    public void SoundOnOff()
    {
        var button = EventSystem.CurrentSelected;
        if (Preferences.GetInt(PrefKeys.Sound, 1) == 1)
        {
            ShowSwitch(button, false);
            Preferences.SetInt(PrefKeys.Sound, 0);
        }
        else
        {
            ShowSwitch(button, true);
            Preferences.SetInt(PrefKeys.Sound, 1);
            Click();
        }
    }

    public void levelexitpanelclose()
    {
        Click();
        levelExitPanel?.SetActive(false);
        SetSteering(true);
        Time.TimeScale = 1f;
    }

    public void levelexitpanelok()
    {
        Click();
        Time.TimeScale = 1f;
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.GameEnded = true;
        gm.Retry();
    }

    /// <summary>Shown when the desktop has no program to open a page with: the tap must not seem to do nothing.</summary>
    public const string NoBrowserToast = "No web browser was found";

    public void Open_PrivacyPolicy()
    {
        Click();
        if (Opener?.OpenWebPage(PrivacyPage) != true) ToastMessage.Instance?.showToastOnUiThread(NoBrowserToast);
    }

    /// <summary>Quits: the host closes the window and the stores after this frame.</summary>
    public void OnClickExitYes()
    {
        Log.Info("Quitting from the exit panel.");
        Runtime.RequestQuit();
    }

    public void OnClickExitNo()
    {
        Click();
        Time.TimeScale = 1f;
        ExitPanel?.SetActive(false);
    }

    // Child 0 is the on icon, child 1 the off icon; exactly one shows.
    private static void ShowSwitch(SceneObject? button, bool on)
    {
        if (button == null || button.Transform.ChildCount < 2) return;
        button.Transform.GetChild(0).Object.SetActive(on);
        button.Transform.GetChild(1).Object.SetActive(!on);
    }

    private void SetSteering(bool enabled)
    {
        var steering = World.FindWithTag("Ball")?.GetComponent<BallController>();
        if (steering != null) steering.Enabled = enabled;
    }

    private static void Click()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
    }
}
