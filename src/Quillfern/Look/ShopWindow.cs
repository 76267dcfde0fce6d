using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.Services;

namespace Quillfern.Look;

/// <summary>Opens and closes the shop panel from the start screen, and closes its not-enough-coins pop-up.</summary>
public sealed class ShopWindow : Component
{
    public SceneObject? shopPanel;
    public SceneObject? notEnoughCoinsPopUp;

    public bool IsOpen => shopPanel is { ActiveSelf: true };

    public void OpenShop()
    {
        var gm = GameManager.Instance;
        // The shop belongs to the start screen: not during a run or over another panel's end of run.
        if (shopPanel == null || IsOpen || gm is { GameStarted: true } || gm is { GameEnded: true }) return;
        Click();
        notEnoughCoinsPopUp?.SetActive(false);
        if (gm != null) StartSequence(gm.Fade_In(shopPanel));
        else shopPanel.SetActive(true);
    }

    public void CloseShop()
    {
        if (shopPanel == null || !IsOpen) return;
        Click();
        notEnoughCoinsPopUp?.SetActive(false);
        var gm = GameManager.Instance;
        if (gm != null) StartSequence(gm.Fade_Out(shopPanel));
        else shopPanel.SetActive(false);
    }

    public void ClosePopUp()
    {
        Click();
        notEnoughCoinsPopUp?.SetActive(false);
    }

    private static void Click()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
    }
}
