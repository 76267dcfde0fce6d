/*
 * Runs data reset against many kinds of standard input and checks the exit code, the printed
 * sentence and what is left in the store. The constructor stores one preference for each test
 * case, so a reset that goes through reports exactly one deletion. Inputs that need a shell
 * redirection or a pipe run through GameProcess, plain text answers go through the sandbox, and
 * the last test calls the answer reader directly.
 */
using System.Diagnostics;
using Quillfern.Cli;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// <c>data reset</c> reads its answer from whatever standard input the game was given, in a real
/// child process: closed, empty, endless. It reads one short line, and anything but y or yes is a no.
/// </summary>
public sealed class DataResetInputTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public DataResetInputTests() => _sandbox.Store(s => s.SetInt("Stashling_COINS", 50));

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// The exec makes the game take the shell's place, so the exit code is the game's own. The
    /// clock starts before the launch, so the time includes the runtime's start-up.
    /// </summary>
    private (int Code, string Out, TimeSpan Took) Reset(string redirection)
    {
        var clock = Stopwatch.StartNew();
        using var p = GameProcess.StartShell(_sandbox.StateHome, $"exec $GAME data reset --data-dir '{_sandbox.DataDir}' {redirection}");
        var (code, output, _) = GameProcess.Finish(p, timeoutSeconds: 20);
        return (code, output, clock.Elapsed);
    }

    [Theory]
    [InlineData("<&-")]              // standard input closed
    [InlineData("</dev/null")]       // end of input at once
    [InlineData("</dev/zero")]       // an endless line of NULs
    public void No_answer_or_a_line_that_never_ends_is_a_no(string redirection)
    {
        var (code, output, took) = Reset(redirection);
        Assert.Equal(1, code);
        Assert.Contains("Nothing was deleted.", output);
        // Stricter than the 20 s limit in Finish, which kills the child and throws instead of
        // returning.
        Assert.True(took < TimeSpan.FromSeconds(15), $"took {took.TotalSeconds:0.0} s");
        Assert.Contains(_sandbox.Stored(), e => e.Key == "Stashling_COINS");
    }

    [Fact]
    public void Endless_yes_lines_are_one_yes()
    {
        // A pipeline's exit code is that of its last command, so this is the game's code, however
        // yes ends.
        using var p = GameProcess.StartShell(_sandbox.StateHome, $"yes | exec $GAME data reset --data-dir '{_sandbox.DataDir}'");
        var (code, output, _) = GameProcess.Finish(p, timeoutSeconds: 20);
        Assert.Equal(0, code);
        Assert.Contains("Deleted 1 stored preference.", output);
        Assert.Empty(_sandbox.Stored());
    }

    [Theory]
    [InlineData("yes\n", true)]
    [InlineData("  Y  \r\n", true)]
    [InlineData("y", true)]
    [InlineData("no\n", false)]
    [InlineData("", false)]
    [InlineData("yesyesyes\n", false)]
    public void The_answer_is_the_first_line(string input, bool deleted)
    {
        var (code, output, _) = _sandbox.Run(input, "data", "reset", "--data-dir", _sandbox.DataDir);
        Assert.Equal(deleted ? 0 : 1, code);
        Assert.Contains(deleted ? "Deleted 1 stored preference." : "Nothing was deleted.", output);
    }

    [Fact]
    public void A_yes_after_a_long_first_line_is_never_read()
    {
        // The input is 10,004 characters. Trimmed as a whole it would be a yes, so the answer must
        // come from a bounded read; over 9,000 characters left means that at most 1,003 were
        // consumed.
        var input = new string(' ', 10_000) + "yes\n";
        var reader = new StringReader(input);
        Assert.False(ConfirmationAnswer.IsYes(ConfirmationAnswer.Read(reader)));
        Assert.True(reader.ReadToEnd().Length > 9_000, "more than one short line was read");
    }
}
