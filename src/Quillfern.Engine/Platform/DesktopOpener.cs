using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Platform;

/// <summary>
/// Hands web pages and e-mail drafts to the desktop. Only absolute http and https addresses are
/// opened as pages; anything else is refused with a log line, so a setting can never make the game
/// start a program or open a local file.
/// </summary>
public abstract class DesktopOpener
{
    /// <summary>Opens an http or https address in the browser; false if it was refused or could not be handed over.</summary>
    public bool OpenWebPage(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Error($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        return Launch(uri.AbsoluteUri);
    }

    /// <summary>Opens an e-mail draft with the given subject and body in the desktop's mail program.</summary>
    public bool OpenMailDraft(string subject, string body) => Launch(MailDraftAddress(subject, body));

    /// <summary>A <c>mailto:</c> address with no recipient, subject and body percent-encoded as the mailto scheme asks.</summary>
    public static string MailDraftAddress(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>An absolute http or https address with a host and no user name or password in it.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Hands an address that has passed the checks to the desktop.</summary>
    protected abstract bool Launch(string address);
}
