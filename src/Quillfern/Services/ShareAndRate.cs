using System.Collections;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Engine.Web;
using Quillfern.Game;
using Quillfern.Progress;

namespace Quillfern.Services;

/// <summary>
/// Sharing a link to the game through the desktop's share chooser, and the rating panel's buttons:
/// an online check, the store page, and the way back to the win panel.
/// </summary>
public sealed class ShareAndRate : Component, IFocusListener
{
    public const string ChooserTitle = "Share Via";

    /// <summary>Set by the scene from the settings and the desktop services.</summary>
    public string StoreAddress = "";
    public string ConnectivityCheck = "";
    public float CheckTimeoutSeconds = 5f;
    public ShareSheet? Sheet;
    public DesktopOpener? Opener;
    public WebGetService? Web;

    private bool _ratebtn_click;
    private string subject = "";
    private string body = "";

    /// <summary>The online check of this load succeeded.</summary>
    public bool RateCheckSucceeded => _ratebtn_click;

    public void OnAndroidTextSharingClick()
    {
        subject = "Quillfern";
        body = StoreAddress;
        Click();
        StartSequence(ShareAndroidText(), nameof(ShareAndroidText));
    }

    public void RateUs()
    {
        Click();
        StartSequence(CheckInternet(), nameof(CheckInternet));
    }

    public void Skip()
    {
        Click();
        BackToWinPanel();
    }

    public IEnumerator ShareAndroidText()
    {
        yield return WaitForEndOfFrame.Instance;
        Sheet?.ShowChooser(ChooserTitle, new ShareIntent(ShareIntent.PlainText, subject, body));
    }

    public IEnumerator CheckInternet()
    {
        if (Web != null && Uri.TryCreate(ConnectivityCheck, UriKind.Absolute, out var address) && address.Scheme is "http" or "https")
        {
            var request = Web.Probe(address, TimeSpan.FromSeconds(CheckTimeoutSeconds));
            yield return request.Completion;
            if (request.Error == null)
            {
                _ratebtn_click = true;
                Preferences.SetInt(PrefKeys.RateDone, 1);
            }
            else Log.Info($"Connectivity check failed: {request.Error}");
        }
        // The store page opens either way; the player may rate there whatever the check said.
        if (Opener?.OpenWebPage(StoreAddress) != true) ToastMessage.Instance?.showToastOnUiThread(MenuController.NoBrowserToast);
    }

    public void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus || !_ratebtn_click) return;
        var gm = GameManager.Instance;
        if (gm?.RatePanel == null || !gm.RatePanel.ActiveSelf) return;
        BackToWinPanel();
    }

    private void BackToWinPanel()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.RatePanel != null) StartSequence(gm.Fade_Out(gm.RatePanel));
        if (gm.winPanel != null) StartSequence(gm.Fade_In(gm.winPanel));
    }

    private static void Click()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
    }
}
