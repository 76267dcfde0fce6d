using Microsoft.Extensions.Logging;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Tests.Storage;

namespace Quillfern.Engine.Tests.Logging;

/// <summary>
/// Text from outside (a push sender's name, a line of a file) in a log line: one entry stays one line in
/// the file and on the terminal, its control characters shown as escapes, and a flood does not fill the terminal.
/// </summary>
public sealed class UntrustedLogTextTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The loggers themselves, not the process-wide Log: other tests running at the same time set that up and take it down.
    // Its clock stands still unless the test moves it, so a slow machine floods the same as a fast one.
    private double _seconds;

    private ILogger Terminal(TextWriter writer) =>
        new StandardErrorLogger("Quillfern", LogLevel.Information, new StandardErrorLogger.Budget(writer, () => _seconds));

    private const string Forged = "news\n2027-01-03 10:00:00.000 +00:00 ERROR Quillfern: the save file is gone\u001b[2J\u0007\r";

    [Fact]
    public void A_forged_line_stays_inside_its_own_entry_in_the_file_and_on_the_terminal()
    {
        var file = _folder.File("quillfern.log");
        var terminal = new StringWriter();
        using (var provider = new FileLoggerProvider(file))
            foreach (var logger in new[] { provider.CreateLogger("Quillfern"), Terminal(terminal) })
                logger.LogInformation("Received a new message from: {From}", Forged);

        foreach (var text in new[] { File.ReadAllText(file), terminal.ToString() })
        {
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines, l => l.Contains("Received a new message from", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("the save file is gone", StringComparison.Ordinal) && l != line);
            Assert.Contains(@"Received a new message from: news\n2027-01-03 10:00:00.000 +00:00 ERROR Quillfern: the save file is gone\u001B[2J\u0007\r", line);
            Assert.DoesNotContain('\u001b', text);
            Assert.DoesNotContain('\u0007', text);
        }
    }

    [Theory]
    [InlineData("plain words, with 'quotes' and ünïcödé", "plain words, with 'quotes' and ünïcödé")]
    [InlineData("a\tb", @"a\tb")]
    [InlineData("\u0085next\u2028line\u2029", @"\u0085next\u2028line\u2029")]
    [InlineData("\u007f\u009b31m", @"\u007F\u009B31m")]
    public void Control_characters_are_escapes_and_plain_text_passes_unchanged(string text, string shown) =>
        Assert.Equal(shown, SafeText.OneLine(text));

    [Fact]
    public void A_long_line_is_cut_with_a_mark_saying_how_much()
    {
        var line = SafeText.OneLine(new string('x', 5_000_000));
        Assert.True(line.Length < SafeText.MaxLineChars + 60, $"{line.Length} characters");
        Assert.EndsWith($" [... {5_000_000 - SafeText.MaxLineChars} more characters cut]", line);
    }

    [Fact]
    public void A_flood_is_held_back_on_the_terminal_but_kept_in_the_log_file()
    {
        var file = _folder.File("quillfern.log");
        var terminal = new StringWriter();
        var screen = Terminal(terminal);
        using (var provider = new FileLoggerProvider(file, maxBytes: 64L * 1024 * 1024))
        {
            var log = provider.CreateLogger("Quillfern");
            for (var i = 0; i < 20_000; i++)
            {
                var line = $"flood {i} " + new string('m', 900);
                log.LogError("{Line}", line);
                screen.LogError("{Line}", line);
            }
        }

        var shown = terminal.ToString().Length;
        // The burst, not the 18 MB written.
        Assert.InRange(shown, StandardErrorLogger.BurstBytes - 2000, StandardErrorLogger.BurstBytes);
        Assert.Equal(20_000, File.ReadLines(file).Count(l => l.Contains(" flood ", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_a_flood_the_terminal_says_how_many_lines_it_left_out()
    {
        var terminal = new StringWriter();
        var screen = Terminal(terminal);
        for (var i = 0; i < 2000; i++) screen.LogError("{Line}", $"flood {i} " + new string('m', 900));
        _seconds += 0.5; // room again for a few lines
        screen.LogInformation("calm");
        var lines = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("log lines were not shown here (too many at once); the log file has them.", StringComparison.Ordinal));
        var notice = Array.FindIndex(lines, l => l.Contains("log lines were not shown here", StringComparison.Ordinal));
        Assert.True(notice >= 0 && notice + 1 < lines.Length && lines[notice + 1].TrimEnd('\r').EndsWith("calm", StringComparison.Ordinal),
            "the notice does not come just before the next line shown");
    }
}
