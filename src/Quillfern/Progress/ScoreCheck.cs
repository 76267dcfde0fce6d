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

    public UiText? ScoreText;
    public UiText? BestScoreText;
    private bool IsAnim;
    private Vector2 ScoreTextScale = new(1.3f, 1.3f);

    protected override void Start()
    {
        if (ScoreText != null) ScoreText.Text = Score.ToString(CultureInfo.InvariantCulture);
        if (BestScoreText != null)
            BestScoreText.Text = "BEST: " + Preferences.GetInt(PrefKeys.BestScore, 0).ToString(CultureInfo.InvariantCulture);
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
        if (ScoreText != null) ScoreText.Text = Score.ToString(CultureInfo.InvariantCulture);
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

    internal static void ResetStatics() => Score = 0;
}
