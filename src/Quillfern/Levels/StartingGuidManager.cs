using System.Collections;
using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Game;

namespace Quillfern.Levels;

/// <summary>The simpler entry screen: opens the play scene on a tap, or by itself after half a second.</summary>
public sealed class StartingGuidManager : Component
{
    private bool _loading;

    protected override void Start() => StartSequence(LoadScene(), nameof(LoadScene));

    public IEnumerator LoadScene()
    {
        yield return new WaitForSeconds(0.5f);
        Open();
    }

    public void TapToPlayBtnClick() => Open();

    // A tap just before the timer ends must not start a second load.
    private void Open()
    {
        if (_loading) return;
        _loading = true;
        Runtime.Scenes.LoadInBackground(GameManager.PlaySceneName);
    }
}
