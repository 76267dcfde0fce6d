using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// The desktop's stand-in for a phone's share sheet. The game asks for a chooser; the window shows it
/// (whoever listens to <see cref="Opened"/>) with what a desktop can do with a text: copy it to the
/// clipboard, or put it in an e-mail draft.
/// </summary>
public sealed class ShareSheet
{
    private readonly Func<IClipboard?> _clipboard;
    private readonly DesktopOpener? _opener;

    /// <param name="clipboard">Asked when a copy is chosen: the window's clipboard exists only once the window is open.</param>
    public ShareSheet(Func<IClipboard?> clipboard, DesktopOpener? opener)
    {
        _clipboard = clipboard;
        _opener = opener;
    }

    /// <summary>The chooser on screen, or null.</summary>
    public ShareChooserRequest? Current { get; private set; }

    /// <summary>Raised on the main thread when a chooser opens.</summary>
    public event Action<ShareChooserRequest>? Opened;

    public void ShowChooser(string title, ShareIntent intent)
    {
        var request = new ShareChooserRequest(title, intent);
        Current = request;
        try { Opened?.Invoke(request); }
        catch (Exception e) { Log.Error($"Share chooser failed to show: {e}"); }
    }

    /// <summary>Copies the send's text; false without a chooser or a clipboard.</summary>
    public bool CopyText()
    {
        var request = Current;
        Current = null;
        var clipboard = _clipboard();
        if (request == null || clipboard == null) return false;
        return clipboard.SetText(request.Intent.Text);
    }

    /// <summary>Opens an e-mail draft with the send's subject and text.</summary>
    public bool SendByMail()
    {
        var request = Current;
        Current = null;
        if (request == null || _opener == null) return false;
        return _opener.OpenMailDraft(request.Intent.Subject, request.Intent.Text);
    }

    public void Cancel() => Current = null;
}
