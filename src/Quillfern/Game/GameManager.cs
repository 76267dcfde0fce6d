/*
 * Takes the play scene from its start panel to the reload that ends the run. Awake publishes the
 * instance and sets the clock, Start fills in the panels, and GamePlay begins the run. Game_Over
 * then settles it once: a win is paid and stored before the Win sequence shows a panel, while a
 * death slows time until Die opens the death panel and its countdown. Retry, RestartGame,
 * LoadNextLevel and NoThanksButtonClick set the static fields and PrefabSpawner.starting_platform
 * first and call Reload last, because instance fields start over with the new scene and statics do
 * not.
 */
using System.Collections;
using System.Globalization;
using Quillfern.Engine.Device;
using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Game;

/// <summary>
/// The one controller of the play scene: starts a run, ends it in a win or a death, and every way out
/// of a run reloads the scene. The class-level fields carry what the next load needs.
/// </summary>
public sealed partial class GameManager : Component
{
    public delegate void Call_Back_Delegate();
    public delegate void OnGameEnded();

    public const string PlaySceneName = "PlayScene";
    /// <summary>What a won level pays.</summary>
    public const int WinCoins = 50;

    public static GameManager? Instance;
    public static readonly float slowMotionFactor = 0.35f;
    /// <summary>
    /// True when the coming load continues a run that died: Start then shows ContinuePanel in place
    /// of StartPanel, and GamePlay tells the recorder. RestartGame sets it; the other ways out
    /// clear it.
    /// </summary>
    public static bool _is_incomplete_level;
    public static bool changeColor;
    /// <summary>
    /// Deaths counted by Die across reloads. Moving on to another level clears it; Retry and
    /// NoThanksButtonClick leave it, so failed attempts at one level add up.
    /// </summary>
    public static int Continue_Count;
    public static Call_Back_Delegate? call_back_delegate;
    /// <summary>
    /// Static, so a handler outlives the scene that added it until it is removed or ResetStatics
    /// runs.
    /// </summary>
    public static event OnGameEnded? onGameEnded;

    public bool GameStarted;
    public bool GameEnded;
    public bool allowCameraMovents;
    public Template? All_Players;
    public Template? Ball_Fractor;
    public SceneObject? StartPanel;
    public SceneObject? ContinuePanel;
    public SceneObject? PlayPanel;
    public SceneObject? TutorialPanel;
    public SceneObject? TutorialPanel1;
    public SceneObject? skipbtn;
    public SceneObject? skipbtn1;
    public SceneObject? winPanel;
    public SceneObject? settingPanel;
    public SceneObject? diePanel;
    public SceneObject? NoThanksButton;
    public SceneObject? ExitPanel;
    public SceneObject? NoInetenet;
    public SceneObject? RatePanel;
    public UiImage? DistenceTipFill;
    public UiImage? RoundFillImage;
    public UiText? To;
    public UiText? From;
    public UiText? TimeGoBackNumber;
    public UiText? UI_text;
    public UiText? UI_text2;
    /// <summary>
    /// OfferAdvert clears this before a rewarded advert, and the rewarded callbacks continue or
    /// skip only if it has become true by the time they run.
    /// </summary>
    public bool _isRewardfinish;
    public bool Issettingpanelopen;
    public bool Iswinpanelopen;
    public bool Isdiepanelopen;
    public bool Isgameexit = true;
    /// <summary>
    /// Read once in Start and kept for the whole load, so it still names the level just won after
    /// Game_Over has advanced the stored progress.
    /// </summary>
    public int level_no;
    public SceneObject? player;
    public Transform? Finishline;
    /// <summary>
    /// Counts the drag events of the current tutorial press; a new press sets it back to 0, so the
    /// fifty must come from one press.
    /// </summary>
    public int t;
    /// <summary>
    /// Holds back further advert requests until Set_False_Request clears it three seconds later.
    /// </summary>
    public bool _is_Adsrequested;
    public bool _is_ads_showing;

    protected override void Awake()
    {
        Time.TargetFrameRate = PlayTuning.FrameRate;
        Instance = this;
        // A death scales both time values and Die restores only TimeScale, so every load sets the
        // two anew.
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = PlayTuning.PhysicsStep;
        Generate_player();
    }

    protected override void Start()
    {
        // A missing key reads as 1, so the very first start makes the offer. The flag is stored as
        // 0 right away, and later loads stay quiet while it remains so.
        if (Preferences.GetInt(PrefKeys.FromStarting, 1) == 1)
        {
            Preferences.SetInt(PrefKeys.FromStarting, 0);
            OfferInterstitial();
        }
        Finishline = World.FindWithTag("FinishLine")?.Transform;
        level_no = LevelProgress.CurrentLevel;
        if (To != null) To.Text = level_no.ToString(CultureInfo.InvariantCulture);
        if (From != null) From.Text = Saturating.Add(level_no, 1).ToString(CultureInfo.InvariantCulture);
        ContinuePanel?.SetActive(_is_incomplete_level);
        StartPanel?.SetActive(!_is_incomplete_level);
        var camera = Camera.Main;
        // The camera's first child is active only above 1799 MB of memory: 1799 turns it off, 1800
        // on.
        if (camera != null && camera.Transform.ChildCount > 0)
            camera.Transform.GetChild(0).Object.SetActive(DeviceInfo.SystemMemoryMegabytes > 1799);
        Ads.AdManager.Instance?.RequestBanner();
    }

    public void Generate_player()
    {
        if (player != null && !player.IsDestroyed) World.DestroyImmediate(player);
        if (All_Players == null) return;
        player = World.Instantiate(All_Players); // the template places its ball itself
    }

    public void GamePlay()
    {
        if (GameStarted || GameEnded) return; // a second tap on a fading panel starts nothing new
        var fading = _is_incomplete_level ? ContinuePanel : StartPanel;
        if (fading != null) StartSequence(Fade_Out(fading));
        if (PlayPanel != null) StartSequence(Fade_In(PlayPanel));
        GameStarted = true;
        Isgameexit = false;
        Records.LevelRunRecorder.Instance?.Begin(level_no, _is_incomplete_level);
        Player.BallController.Instance?.HideProtect();
        // Stages up to 2 show the tutorial and store the next number at once, so a play broken off
        // halfway still counts. Stage 2 adds the skip buttons and stores 3; above 2 the method has
        // already returned.
        var n = LevelProgress.TutorialStage;
        if (n > 2) return;
        if (n == 2)
        {
            skipbtn?.SetActive(true);
            skipbtn1?.SetActive(true);
        }
        Preferences.SetInt(PrefKeys.Tutorial, n + 1);
        // The first play teaches the drag; the second shows it again with a way to skip it.
        if (TutorialPanel != null) Start_Tutorial();
    }

    /// <summary>
    /// Raises the alpha by 0.1 per frame, about ten frames in all, counted in frames and not in
    /// seconds. A panel without a CanvasGroup appears at once, but the sequence runs as long.
    /// </summary>
    public IEnumerator Fade_In(SceneObject panel)
    {
        panel.SetActive(true);
        panel.GetComponent<UiPanel>()?.Reopen();
        // Set as the fade begins, so ConfirmKey accepts Enter before the win panel is fully
        // visible.
        if (panel == winPanel) Iswinpanelopen = true;
        var group = panel.GetComponent<CanvasGroup>();
        var a = 0f;
        while (true)
        {
            if (a >= 1f)
            {
                if (group != null) group.Alpha = 1f;
                yield break;
            }
            if (group != null) group.Alpha = a;
            a += 0.1f;
            yield return null;
        }
    }

    /// <summary>
    /// Mirrors Fade_In, and deactivates the panel only at the end because it must stay active to be
    /// seen fading.
    /// </summary>
    public IEnumerator Fade_Out(SceneObject panel)
    {
        // A panel on its way out no longer takes keys or taps; what lies under it does.
        panel.GetComponent<UiPanel>()?.BeginClosing();
        var group = panel.GetComponent<CanvasGroup>();
        var a = 1f;
        while (true)
        {
            if (!(a > 0f))
            {
                if (group != null) group.Alpha = 0f;
                panel.SetActive(false);
                yield break;
            }
            if (group != null) group.Alpha = a;
            a -= 0.1f;
            yield return null;
        }
    }

    public void SettingBtn()
    {
        ClickSound();
        if (settingPanel != null) StartSequence(Fade_In(settingPanel));
        Issettingpanelopen = true;
    }

    public void SettingPancleClose()
    {
        ClickSound();
        if (settingPanel != null) StartSequence(Fade_Out(settingPanel));
        Issettingpanelopen = false;
    }

    /// <summary>
    /// Starts the same level again from platform 0. The death countdown also ends here when the
    /// player chooses nothing.
    /// </summary>
    public void Retry()
    {
        Records.LevelRunRecorder.Instance?.FreshStart();
        _is_incomplete_level = false;
        PrefabSpawner.starting_platform = 0;
        Reload();
    }

    /// <summary>
    /// Does not advance the level: Game_Over stored that with the win, so the reload simply reads
    /// the new number.
    /// </summary>
    public void LoadNextLevel()
    {
        changeColor = true;
        ClickSound();
        _is_incomplete_level = false;
        Continue_Count = 0;
        PrefabSpawner.starting_platform = 0;
        OfferInterstitial();
        Reload();
    }

    public void RestartGame()
    {
        _is_incomplete_level = true;
        var ball = World.FindWithTag("Ball");
        var spawner = PrefabSpawner.Instance;
        if (ball != null && spawner != null)
        {
            var z = ball.Transform.Position.Z;
            // Searches from the last platform back for the first whose Z is not beyond the ball's.
            // With platforms at Z 0, 10, 20 and 30 and the ball at 24, j is 2. It is added, not
            // assigned, so a run that began at platform 3 continues at 5. If none matches, the
            // starting platform stays as it was.
            for (var j = spawner.Generated_Platform_1.Count - 1; j >= 0; j--)
            {
                if (z >= spawner.Generated_Platform_1[j].Transform.Position.Z)
                {
                    PrefabSpawner.starting_platform += j;
                    break;
                }
            }
        }
        Reload();
    }

    // End of run ----------------------------------------------------------------------------

    public void Game_Over(bool win)
    {
        // The first outcome stands: a later call in the same load, win or death, changes nothing.
        // GameEnded stays true after a death too, which keeps GamePlay from starting again before
        // the reload.
        if (GameEnded) return;
        GameEnded = true;
        PutTutorialAway();
        Records.GhostBall.Instance?.Hide();
        if (win)
        {
            // The records go first: a kill before the win's payment leaves a record of a run that was won.
            Records.LevelRunRecorder.Instance?.Won();
            allowCameraMovents = false;
            // The pay and the level it was paid for are stored as one: a kill between them would pay the level twice.
            Preferences.WriteTogether(() =>
            {
                Keeper.AddToCoins(WinCoins);
                Preferences.DeleteKey(PrefKeys.IncompleteLevel);
                LevelProgress.Advance();
            });
            if (Finishline != null)
            {
                if (Finishline.ChildCount > 2) Finishline.GetChild(2).Object.SetActive(true);
                if (Finishline.ChildCount > 3) Finishline.GetChild(3).Object.SetActive(true);
            }
            StartSequence(Win(), nameof(Win));
        }
        else
        {
            Records.LevelRunRecorder.Instance?.Died();
            Isdiepanelopen = true;
            allowCameraMovents = true;
            GameStarted = false;
            if (Preferences.GetInt(PrefKeys.Vibration, 1) == 1) Vibration.Vibrate(100);
            Time.TimeScale = slowMotionFactor;
            // Must follow the TimeScale assignment, whose new value it multiplies by. Shrinking
            // the step along with the scale keeps slow motion smooth: a step of 0.02 would become
            // 0.007.
            Time.FixedDeltaTime *= Time.TimeScale;
            SoundManager.Instance?.Play_Sound(1, SoundManager.Instance.Loose1);
            Invoke(nameof(Die), slowMotionFactor);
        }
        // Raised last, so handlers find the flags set and a win already stored, but before the win
        // or death panel is shown.
        onGameEnded?.Invoke();
    }

    public IEnumerator Win()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(1, sound.Win);
        if (UI_text != null) UI_text.Text = "Level " + level_no.ToString(CultureInfo.InvariantCulture);
        // On a rate level, until RateDone is set, the rating panel takes the place of the win
        // panel and the sequence ends there, without the coin animation.
        if (Preferences.GetInt(PrefKeys.RateDone, 0) == 0 && IsRateLevel(level_no))
        {
            yield return new WaitForSeconds(1f);
            sound?.Play_Sound(0, sound.Rate);
            if (RatePanel != null) StartSequence(Fade_In(RatePanel));
            StartSequence(RateStar_Fill(), nameof(RateStar_Fill));
            yield break;
        }
        yield return new WaitForSeconds(2f);
        if (winPanel != null) StartSequence(Fade_In(winPanel));
        yield return new WaitForSeconds(0.5f);
        Supervisor.instance?.ActivateCoinAnimation();
    }

    public static bool IsRateLevel(int level) => level is 6 or 14 or 27 or 40 or 55;

    /// <summary>
    /// Fills the star by 0.01 per frame, then starts itself again under the same name, so it
    /// repeats until stopped or the scene goes. A missing star or image ends it quietly.
    /// </summary>
    public IEnumerator RateStar_Fill()
    {
        var star = RatePanel == null ? null : World.Find(RatePanel.Name + "/starfill");
        if (star == null || star.Transform.ChildCount == 0) yield break;
        var image = star.Transform.GetChild(0).Object.GetComponent<UiImage>();
        if (image == null) yield break;
        var a = 0f;
        while (true)
        {
            if (a >= 1f)
            {
                StartSequence(RateStar_Fill(), nameof(RateStar_Fill));
                yield break;
            }
            a += 0.01f;
            image.FillAmount = a;
            yield return null;
        }
    }

    public void Die()
    {
        diePanel?.SetActive(true);
        Continue_Count += 1;
        // The count was raised just above, so the panel's fourth child appears from the third
        // death on.
        if (Continue_Count >= 3 && diePanel != null && diePanel.Transform.ChildCount > 3)
            diePanel.Transform.GetChild(3).Object.SetActive(true);
        if (UI_text2 != null) UI_text2.Text = "Level " + level_no.ToString(CultureInfo.InvariantCulture);
        StartSequence(TimeGoBack_Text(), nameof(TimeGoBack_Text));
        Invoke(nameof(ShowNoThanksButton), 2f);
        // Full speed returns before the countdown, which subtracts Time.DeltaTime.
        Time.TimeScale = 1f;
    }

    public IEnumerator TimeGoBack_Text()
    {
        yield return new WaitForSeconds(0.2f);
        var remaining = 10f;
        while (true)
        {
            // The cast drops the fraction, so 9.98 shows as 9, and 10 is seen only at the start.
            // The ring is at 0.95 for 10 seconds left and 0.45 for 5.
            if (TimeGoBackNumber != null) TimeGoBackNumber.Text = ((int)remaining).ToString(CultureInfo.InvariantCulture);
            if (RoundFillImage != null) RoundFillImage.FillAmount = remaining / 10f - 0.05f;
            yield return WaitForEndOfFrame.Instance;
            remaining -= Time.DeltaTime;
            if (remaining <= 0f)
            {
                // This reload can happen under an open advert; the advert's callbacks check
                // IsCurrentController so that they do not act on the new load.
                Retry();
                yield break;
            }
        }
    }

    public void ShowNoThanksButton() => NoThanksButton?.SetActive(true);

    /// <summary>
    /// Takes the same steps as Retry after a click sound; a change to what a fresh start resets
    /// belongs in both.
    /// </summary>
    public void NoThanksButtonClick()
    {
        ClickSound();
        Records.LevelRunRecorder.Instance?.FreshStart();
        _is_incomplete_level = false;
        PrefabSpawner.starting_platform = 0;
        Reload();
    }

    /// <summary>The start-up and next-level offer: an interstitial if one is ready, else nothing.</summary>
    private static void OfferInterstitial()
    {
        // Sets no call_back_delegate, unlike OfferAdvert: the caller carries on whether or not an
        // advert is shown.
        if (Ads.AdManager.Instance is { _is_interstitial_loaded: true } ads) ads.ShowInterstitial();
    }

    private void ClickSound()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
    }

    /// <summary>
    /// Call this last, since the new scene reads the static fields as it starts.
    /// </summary>
    private void Reload() => Runtime.Scenes.Load(Runtime.Scenes.ActiveSceneName ?? PlaySceneName);

    /// <summary>
    /// Clears the state that scene loads leave in place. A new static that carries run state needs
    /// a line here; PrefabSpawner.starting_platform is not covered.
    /// </summary>
    internal static void ResetStatics()
    {
        Instance = null;
        _is_incomplete_level = false;
        changeColor = false;
        Continue_Count = 0;
        call_back_delegate = null;
        onGameEnded = null;
    }
}
