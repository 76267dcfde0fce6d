using System.Globalization;
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Services;

namespace Quillfern.Progress;

/// <summary>The score zone under the track: a point for every obstacle that falls in, a pop, and the best score.</summary>
public sealed class ScoreCheck : Component, ITriggerListener
{
    public static int Score;

    /// <summary>The score when this level was first started (a continue keeps it): what the level itself added is the rest.</summary>
    public static int LevelStartScore;

    public UiText? ScoreText;
    public UiText? BestScoreText;
    private bool IsAnim;
    private Vector2 ScoreTextScale = new(1.3f, 1.3f);
    private int _shownBest;

    /// <summary>The stored best when this load started: a score above it is a new best.</summary>
    public int BestAtStart { get; private set; }

    // The score's texts (and the best's), made ahead for more points than one level holds, so a point scored in play
    // makes no new string; shared by every game in the process and only ever grown.
    private const int ScoreTextsAhead = 1024;
    private static readonly object ScoreTextsLock = new();
    private static string[] _scoreTexts = [];
    private static string[] _bestTexts = [];

    protected override void Start()
    {
        PrepareScoreTexts(Score);
        PrepareInvoke(nameof(CanPlayAnim));
        if (ScoreText != null)
        {
            ScoreText.Text = ScoreTextFor(Score);
            // Made now rather than at the first point, which would add the component in play.
            if (ScoreText.Object.GetComponent<ScaleTween>() == null) ScoreText.Object.AddComponent<ScaleTween>();
        }
        if (!GameManager._is_incomplete_level) LevelStartScore = Score;
        BestAtStart = Preferences.GetInt(PrefKeys.BestScore, 0);
        ShowBest(BestAtStart);
    }

    /// <summary>The best as the player sees it: the stored one, or the score once it goes past it.</summary>
    public int Best => Math.Max(Preferences.GetInt(PrefKeys.BestScore, 0), Score);

    private void ShowBest(int best)
    {
        _shownBest = best;
        if (BestScoreText != null) BestScoreText.Text = BestTextFor(best);
    }

    public void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.GameEnded) return;
        if (other.Object.Tag != "Obstacle") return;
        CountScore(1);
        var sound = SoundManager.Instance;
        sound?.Play_Sound(1, sound.Obj_Get);
        Destroy(other.Object, 0.5f);
    }

    public void CountScore(int add)
    {
        Score += add;
        if (ScoreText != null) ScoreText.Text = ScoreTextFor(Score);
        // Beating the best shows at once, not at the next load.
        if (Score > _shownBest) ShowBest(Score);
        if (IsAnim) return;
        IsAnim = true;
        if (ScoreText != null)
        {
            var tween = ScoreText.Object.GetComponent<ScaleTween>() ?? ScoreText.Object.AddComponent<ScaleTween>();
            tween.From = ScoreText.Transform.LocalScale;
            tween.To = new Vector3(ScoreTextScale.X, ScoreTextScale.Y, 0f);
            tween.Duration = 0.1f;
            tween.Loops = 2;
            tween.PingPong = true;
            tween.Play();
        }
        Invoke(nameof(CanPlayAnim), 0.21f);
    }

    public void CanPlayAnim() => IsAnim = false;

    public void SaveScore()
    {
        if (Score > Preferences.GetInt(PrefKeys.BestScore, 0)) Preferences.SetInt(PrefKeys.BestScore, Score);
    }

    public void DeleteScore() => Score = 0;

    internal static void ResetStatics()
    {
        Score = 0;
        LevelStartScore = 0;
    }

    private static string ScoreTextFor(int score)
    {
        var texts = _scoreTexts;
        return (uint)score < (uint)texts.Length ? texts[score] : score.ToString(CultureInfo.InvariantCulture);
    }

    private static string BestTextFor(int best)
    {
        var texts = _bestTexts;
        return (uint)best < (uint)texts.Length ? texts[best] : "BEST: " + best.ToString(CultureInfo.InvariantCulture);
    }

    private static void PrepareScoreTexts(int from)
    {
        // A streak past a million points (never met in play) goes back to making each text when scored.
        if (from < 0 || from > 1 << 20) return;
        var need = from + ScoreTextsAhead;
        lock (ScoreTextsLock)
        {
            var old = _scoreTexts;
            if (need <= old.Length) return;
            var texts = new string[need];
            var bests = new string[need];
            old.CopyTo(texts, 0);
            _bestTexts.CopyTo(bests, 0);
            for (var i = old.Length; i < need; i++)
            {
                texts[i] = i.ToString(CultureInfo.InvariantCulture);
                bests[i] = "BEST: " + texts[i];
            }
            _bestTexts = bests;
            _scoreTexts = texts;
        }
    }
}
