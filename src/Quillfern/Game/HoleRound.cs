using System.Globalization;
using Quillfern.Engine.Core;
using Quillfern.Engine.Input;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Game;

/// <summary>
/// The bonus round: the player steers a hole down a track of blocks while the camera glides on. Every
/// bright block swallowed is a point, and every tenth point a coin, stored the moment it is earned, so
/// leaving early or a kill forfeits nothing the screen has counted. A round pays a handful of coins
/// against a won level's 50, so the shop stays something to play levels for. A dark block breaks the
/// hole and ends the round early, as the end of the track ends it in any case. Two ways out: again, or
/// back to the play scene.
/// </summary>
public sealed class HoleRound : Component, IUpdatable, IFixedUpdatable
{
    public const string SceneName = "HoleRound";
    public const string BestKey = "HoleRoundBest";

    /// <summary>Bright blocks swallowed for each coin paid.</summary>
    public const int BlocksPerCoin = 10;

    public float CameraSpeed = 2.4f;
    public float TrackEnd = 90f;
    public Rigidbody? CameraBody;
    public SceneObject? IntroPanel;
    public SceneObject? PlayPanel;
    public SceneObject? ResultPanel;
    public UiText? ScoreText;
    public UiText? CoinsText;
    public UiText? ResultTitle;
    public UiText? ResultText;
    public UiText? BestText;
    public UiImage? ProgressFill;

    public int Points { get; private set; }

    /// <summary>Coins this round has earned, and paid, so far.</summary>
    public int Coins => Points / BlocksPerCoin;
    public bool Broken { get; private set; }
    /// <summary>
    /// Camera Z when the round began, the zero point of the progress bar.
    /// </summary>
    private float _startZ;

    protected override void Start()
    {
        _startZ = CameraBody?.Transform.Position.Z ?? 0f;
        IntroPanel?.SetActive(true);
        PlayPanel?.SetActive(false);
        ResultPanel?.SetActive(false);
        ShowScore();
    }

    /// <summary>The intro's tap: the hole starts gliding.</summary>
    public void Begin()
    {
        var gm = GameManager.Instance;
        // Refuses a repeated tap before the click sounds, so the start happens once per round.
        if (gm == null || gm.GameStarted || gm.GameEnded) return;
        Click();
        gm.GameStarted = true;
        IntroPanel?.SetActive(false);
        PlayPanel?.SetActive(true);
    }

    public void Update()
    {
        if (EventSystem.BackReachedScreen) BackToPlay();
        var gm = GameManager.Instance;
        if (gm == null || ProgressFill == null || CameraBody == null) return;
        ProgressFill.FillAmount = Math.Clamp((CameraBody.Transform.Position.Z - _startZ) / (TrackEnd - _startZ), 0f, 1f);
    }

    public void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || CameraBody == null) return;
        // Velocity is zeroed on every step outside play, so the camera holds still behind the
        // intro and result panels.
        if (!gm.GameStarted || gm.GameEnded)
        {
            CameraBody.Velocity = System.Numerics.Vector3.Zero;
            return;
        }
        CameraBody.Velocity = new System.Numerics.Vector3(0f, 0f, CameraSpeed);
        if (CameraBody.Transform.Position.Z >= TrackEnd) End();
    }

    /// <summary>A block reached the bottom of the hole.</summary>
    public void Swallowed(bool deadly)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.GameEnded) return;
        if (deadly)
        {
            Broken = true;
            SoundManager.Instance?.Play_Sound(1, SoundManager.Instance.Loose2);
            if (Preferences.GetInt(PrefKeys.Vibration, 1) == 1) Vibration.Vibrate(100);
            End();
            return;
        }
        Points++;
        if (Points % BlocksPerCoin == 0)
            Preferences.WriteTogether(() =>
            {
                Keeper.AddToCoins(1);
                StoreBest();
            });
        SoundManager.Instance?.Play_Sound(1, SoundManager.Instance.Obj_Get);
        ShowScore();
    }

    public void PlayAgain()
    {
        Click();
        Runtime.Scenes.Load(SceneName);
    }

    /// <summary>
    /// Leaving in mid-round bypasses End, so the points so far earn no coins and no best score.
    /// </summary>
    public void BackToPlay()
    {
        Click();
        Runtime.Scenes.Load(GameManager.PlaySceneName);
    }

    private void End()
    {
        var gm = GameManager.Instance!;
        gm.GameEnded = true;
        if (CameraBody != null) CameraBody.Velocity = System.Numerics.Vector3.Zero;
        // The coins were paid as they were earned.
        var best = StoreBest();
        if (!Broken) SoundManager.Instance?.Play_Sound(1, SoundManager.Instance.Win);
        PlayPanel?.SetActive(false);
        ResultPanel?.SetActive(true);
        if (ResultTitle != null) ResultTitle.Text = Broken ? "A DARK BLOCK!" : "ROUND OVER";
        if (ResultText != null) ResultText.Text = Points == 1 ? "1 block swallowed" : $"{Points.ToString(CultureInfo.InvariantCulture)} blocks swallowed";
        if (BestText != null) BestText.Text = $"{CoinsCaption}   ·   best {best.ToString(CultureInfo.InvariantCulture)}";
    }

    private int StoreBest()
    {
        var best = Math.Max(Points, Preferences.GetInt(BestKey, 0));
        Preferences.SetInt(BestKey, best);
        return best;
    }

    private string CoinsCaption => Coins == 1 ? "+1 coin" : $"+{Coins.ToString(CultureInfo.InvariantCulture)} coins";

    private void ShowScore()
    {
        if (ScoreText != null) ScoreText.Text = Points.ToString(CultureInfo.InvariantCulture);
        if (CoinsText != null) CoinsText.Text = CoinsCaption;
    }

    private static void Click() => SoundManager.Instance?.Play_Sound(0, SoundManager.Instance.Btn_Click);
}
