/*
 * Runs the `levels build` and `levels play` commands in process on a catalogue written byte for
 * byte, so a test controls the exact encoding and line ends. Each test writes its file under the
 * sandbox root, passes the path with --catalogue, and expects code 0 with JSON on the output, or
 * code 2 with the reason on the error stream.
 */
namespace Quillfern.Tests.Cli;

/// <summary>The level tools' <c>--catalogue FILE</c> is read by the same rules as a downloaded catalogue.</summary>
public sealed class CatalogueFileOptionTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(_sandbox.Root, "Levels.txt");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_catalogue_ending_in_a_line_break_builds_its_last_level()
    {
        // Levels count from 0, so --level 1 is the line "5 0". The final line break must not count
        // as a further, empty level.
        var path = Write("0\n5 0\n"u8.ToArray());
        var (code, output, error) = _sandbox.Run("", "levels", "build", "--level", "1", "--catalogue", path);
        Assert.True(code == 0, error);
        Assert.Contains("\"generated\":false", output);
        Assert.Contains("\"token\":5", output);
        Assert.Contains("\"error\":null", output);
    }

    /// <summary>
    /// 0xE9 opens a three-byte UTF-8 sequence that the file ends before completing. The last row is
    /// 262145 bytes, one over the cap.
    /// </summary>
    public static TheoryData<string, byte[], string> Unusable => new()
    {
        { "build", new byte[] { 0xFF, 0xFE, (byte)'0', 0 }, "is UTF-16" },
        { "play", new byte[] { 0xFF, 0xFE, (byte)'0', 0 }, "is UTF-16" },
        { "build", new byte[] { (byte)'0', (byte)'\n', 0xE9 }, "not UTF-8" },
        { "build", System.Text.Encoding.ASCII.GetBytes(new string('1', 256 * 1024 + 1)), "larger than 262144 bytes" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_the_game_could_not_read_is_a_usage_error_that_names_the_rule(string tool, byte[] bytes, string rule)
    {
        var path = Write(bytes);
        var (code, _, error) = _sandbox.Run("", "levels", tool, "--level", "1", "--catalogue", path);
        Assert.Equal(2, code);
        Assert.Contains(rule, error);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var (code, _, error) = _sandbox.Run("", "levels", "build", "--level", "1", "--catalogue", Path.Combine(_sandbox.Root, "nope.txt"));
        Assert.Equal(2, code);
        Assert.Contains("No such catalogue file", error);
    }
}
