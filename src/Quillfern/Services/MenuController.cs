using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Input;
using Quillfern.Engine.Platform;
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
public sealed class MenuController : Component, IUpdatable, IFocusListener
{
    public static MenuController? Instance;

    public SceneObject? VibrationBtn;
    public SceneObject? SoundBtn;
    public SceneObject? ExitPanel;
    public SceneObject? levelExitPanel;

    /// <summary>Set by the scene: the privacy page and who opens it.</summary>
    public string PrivacyPage = "";
    public DesktopOpener? Opener;

    protected override void Awake() => Instance = this;

    protected override void Start() => Check_Vibration_Sound_OnOff(VibrationBtn, SoundBtn);

    // The open panels take Back first, top down (the settings close, the win panel goes on, the
    // confirmations close, the shop and the share chooser close, the death panel and the day's gift pass
    // it on); what none of them takes is the screen's.
    public void Update()
    {
        if (EventSystem.BackReachedScreen) BackKey();
    }

    /// <summary>The Back key on the screen itself: a run (or the death panel under it) pauses behind the level-exit panel; the start screen asks about quitting.</summary>
    public void BackKey()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (CanPauseRun(gm))
        {
            OpenLevelExit();
            return;
        }
        if (ExitPanel != null && !ExitPanel.ActiveSelf && gm.Isgameexit)
        {
            Time.TimeScale = 0f;
            ExitPanel.SetActive(true);
        }
    }

    /// <summary>Back on the level-exit panel: it closes and the run goes on (no click, as with the key on a phone).</summary>
    public void LevelExitBack()
    {
        levelExitPanel?.SetActive(false);
        SetSteering(true);
        Time.TimeScale = 1f;
    }

    /// <summary>Back on the exit panel: it closes and time runs again.</summary>
    public void ExitBack()
    {
        Time.TimeScale = 1f;
        ExitPanel?.SetActive(false);
    }

    /// <summary>
    /// The window lost the player's attention: a run pauses behind the level-exit panel as Back would
    /// pause it, unless an advert covers the game or a panel other than the death panel is up.
    /// </summary>
    public void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) return;
        var gm = GameManager.Instance;
        if (gm == null || gm._is_ads_showing || Runtime.IsGameCovered || !CanPauseRun(gm)) return;
        if (EventSystem.TopPanel is { } top && !ReferenceEquals(top.Object, gm.diePanel)) return;
        OpenLevelExit();
    }

    private bool CanPauseRun(GameManager gm) =>
        levelExitPanel != null && !levelExitPanel.ActiveSelf && ((gm.GameStarted && !gm.GameEnded) || gm.Isdiepanelopen);

    private void OpenLevelExit()
    {
        levelExitPanel!.SetActive(true);
        var card = levelExitPanel.Transform.ChildCount > 0 ? levelExitPanel.Transform.GetChild(0) : null;
        if (card != null && card.ChildCount > 3)
            Check_Vibration_Sound_OnOff(card.GetChild(2).Object, card.GetChild(3).Object);
        Time.TimeScale = 0f;
        SetSteering(false);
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
        LevelExitBack();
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
        ExitBack();
    }

    // Child 0 is the on icon, child 1 the off icon; exactly one shows.
    internal static void ShowSwitch(SceneObject? button, bool on)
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
