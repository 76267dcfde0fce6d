using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Tests.Storage;

namespace Quillfern.Engine.Tests.Desktop;

[Collection(RunsAlone.Name)] // writes fake programs and starts them
public sealed class DesktopOpenerTests : IDisposable
{
    private readonly FakePrograms _programs = new();

    public void Dispose() => _programs.Dispose();

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://quillfern.example/")]
    [InlineData("/2019/07/privac.html")]
    [InlineData("https://player:secret@quillfern.example/")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_web_addresses_are_opened(string? address)
    {
        using var log = new LogCapture();
        var opener = new RecordingOpener();
        Assert.False(opener.OpenWebPage(address));
        Assert.Empty(opener.Opened);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_web_page_goes_to_the_opener_as_one_argument_untouched_by_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        var program = _programs.Recorder("xdg-open");
        const string page = "https://quillfern.example/2019/07/privac.html?x=1;touch%20pwned&y=$(id)";
        Assert.True(new XdgOpener(program).OpenWebPage(page));
        Assert.Equal(new[] { new Uri(page).AbsoluteUri }, _programs.Arguments("xdg-open"));
        Assert.False(File.Exists(Path.Combine(_programs.Folder, "pwned")));
    }

    [Fact]
    public void Without_an_opener_each_request_logs_one_line_and_returns()
    {
        using var log = new LogCapture();
        var opener = new XdgOpener(Path.Combine(_programs.Folder, "no-such-opener"));
        Assert.False(opener.IsAvailable);
        Assert.False(opener.OpenWebPage("https://quillfern.example/"));
        Assert.Single(log.Errors, e => e.Contains("https://quillfern.example/"));
    }

    [Fact]
    public void A_mail_draft_encodes_its_subject_and_body()
    {
        var opener = new RecordingOpener();
        Assert.True(opener.OpenMailDraft("Quillfern & friends", "https://play.example/store/apps/details?id=com.q&x=1 2"));
        Assert.Equal(
            "mailto:?subject=Quillfern%20%26%20friends&body=https%3A%2F%2Fplay.example%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.q%26x%3D1%202",
            Assert.Single(opener.Opened));
    }

    [Theory]
    [InlineData("wayland-0", ":0", "wl-copy xclip", "wl-copy")]
    [InlineData(null, ":0", "wl-copy xclip xsel", "xclip")]
    [InlineData(null, ":0", "xsel", "xsel")]
    [InlineData(null, ":0", "", null)]
    [InlineData(null, null, "xclip", null)]
    public void The_clipboard_tool_suits_the_session(string? wayland, string? display, string installed, string? expected)
    {
        var tools = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var clipboard = CommandClipboard.Find(
            name => tools.Contains(name) ? "/usr/bin/" + name : null,
            name => name switch { "WAYLAND_DISPLAY" => wayland, "DISPLAY" => display, _ => null });
        Assert.Equal(expected, clipboard == null ? null : Path.GetFileName(clipboard.Program));
    }

    [Fact]
    public void The_share_sheet_copies_or_mails_the_text_it_was_given()
    {
        var clipboard = new MemoryClipboard();
        var opener = new RecordingOpener();
        var sheet = new ShareSheet(() => clipboard, opener);
        ShareChooserRequest? seen = null;
        sheet.Opened += r => seen = r;
        var intent = new ShareIntent(ShareIntent.PlainText, "Quillfern", "https://play.example/a");

        sheet.ShowChooser("Share Via", intent);
        Assert.Equal(new ShareChooserRequest("Share Via", intent), seen);
        Assert.True(sheet.CopyText());
        Assert.Equal("https://play.example/a", clipboard.Text);
        Assert.Null(sheet.Current);
        Assert.False(sheet.SendByMail()); // the chooser closed with the copy

        sheet.ShowChooser("Share Via", intent);
        Assert.True(sheet.SendByMail());
        Assert.Equal(DesktopOpener.MailDraftAddress("Quillfern", "https://play.example/a"), Assert.Single(opener.Opened));
    }

    [Fact]
    public async Task A_clipboard_tool_that_does_not_read_its_input_never_holds_up_the_copy()
    {
        if (OperatingSystem.IsWindows()) return;
        // Reads nothing until the test lets it: a megabyte would fill the pipe and block a writer on the frame loop.
        var gate = Path.Combine(_programs.Folder, "go");
        var tool = _programs.Logger("xclip", $"while [ ! -e '{gate}' ]; do sleep 0.05; done; cat > /dev/null");
        var clipboard = CommandClipboard.Find(name => name == "xclip" ? tool : null, name => name == "DISPLAY" ? ":0" : null)!;

        Assert.True(clipboard.SetText(new string('q', 1 << 20)));
        Assert.False(clipboard.Idle.IsCompleted);

        File.WriteAllText(gate, "");
        await clipboard.Idle.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(new[] { "-selection clipboard" }, _programs.Calls("xclip"));
    }
}
