using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Services;

/// <summary>
/// Draws the desktop share sheet's chooser in the window: its title, what would be sent, and what a
/// desktop can do with it (copy the link, or put it in an e-mail draft).
/// </summary>
public sealed class ShareChooser : Component, IUpdatable
{
    public const string CopiedToast = "Link copied to the clipboard";
    public const string NotCopiedToast = "Could not reach the clipboard";
    public const string NoMailToast = "No e-mail program was found";

    public ShareSheet? Sheet;
    public SceneObject? Panel;
    public UiText? Title;
    public UiText? Subject;
    public UiText? Body;

    protected override void Start()
    {
        Panel?.SetActive(false);
        if (Sheet != null) Sheet.Opened += Show;
    }

    // A scene load takes the chooser away: the sheet's question goes with it, so nothing waits on an answer no one can give.
    protected override void OnDestroy()
    {
        if (Sheet == null) return;
        Sheet.Opened -= Show;
        if (Sheet.Current != null) Sheet.Cancel();
    }

    // The sheet also closes on its own (the Back key); the panel follows.
    public void Update()
    {
        if (Panel != null && Panel.ActiveSelf && Sheet?.Current == null) Panel.SetActive(false);
    }

    public void CopyLink()
    {
        Click();
        var copied = Sheet?.CopyText() == true;
        Panel?.SetActive(false);
        ToastMessage.Instance?.showToastOnUiThread(copied ? CopiedToast : NotCopiedToast);
    }

    public void Email()
    {
        Click();
        var opened = Sheet?.SendByMail() == true;
        Panel?.SetActive(false);
        if (!opened) ToastMessage.Instance?.showToastOnUiThread(NoMailToast);
    }

    /// <summary>The Back key while the chooser is up: it closes, as a phone's share sheet does, without a click.</summary>
    public void Back()
    {
        Sheet?.Cancel();
        Panel?.SetActive(false);
    }

    public void Cancel()
    {
        Click();
        Back();
    }

    private void Show(ShareChooserRequest request)
    {
        if (Title != null) Title.Text = request.Title;
        if (Subject != null) Subject.Text = request.Intent.Subject;
        if (Body != null) Body.Text = request.Intent.Text;
        Panel?.SetActive(true);
    }

    private static void Click()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
    }
}
