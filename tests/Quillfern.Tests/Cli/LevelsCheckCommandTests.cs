using Quillfern.Cli;
using Quillfern.Content;
using Quillfern.Levels;

namespace Quillfern.Tests.Cli;

public sealed class LevelsCheckCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("levels-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string text)
    {
        var path = Path.Combine(_dir, "Levels.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_valid_catalogue_exits_0()
    {
        var output = new StringWriter();
        var path = Write("0\r\n1 2\r\n59");
        // Three lines give "2 levels", as the first line is not one. The last line has no line
        // break and still counts.
        Assert.Equal(0, LevelsCheckCommand.Run(path, output));
        Assert.Contains("2 levels", output.ToString());
    }

    [Fact]
    public void The_shipped_catalogue_passes_its_own_check()
    {
        Assert.Equal(0, LevelsCheckCommand.Run(Write(ContentResources.ShippedCatalogue()), new StringWriter()));
    }

    [Fact]
    public void Faults_are_listed_with_line_and_token_and_exit_1()
    {
        var output = new StringWriter();
        var path = Write("0\n1 2 999\n3  4\n\n");
        Assert.Equal(1, LevelsCheckCommand.Run(path, output));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Read from the shipped set so that the expected message follows when templates are added;
        // 999 has to stay beyond the count.
        var templates = Quillfern.Levels.PlatformTemplateSet.Shipped.Count;
        Assert.Equal(new[]
        {
            $"{path}: line 2 (level 1), token 3 \"999\": no platform template 999; there are {templates} (0 to {templates - 1}).",
            $"{path}: line 3 (level 2), token 2 \"\": empty token: tokens are separated by exactly one space, with none at the start of the line.",
            $"{path}: line 4 (level 3): empty level.",
            $"3 faults in {path}.",
        }, lines);
    }

    [Theory]
    [InlineData("0\n1 2\n59\n")]
    [InlineData("0\r\n1 2\r\n59\r\n")]
    public void A_catalogue_ending_in_a_line_break_passes_as_the_download_does(string text)
    {
        var output = new StringWriter();
        Assert.Equal(0, LevelsCheckCommand.Run(Write(text), output));
        Assert.Contains("2 levels", output.ToString());
    }

    /// <summary>
    /// The UTF-32 mark FF FE 00 00 begins with the UTF-16 mark FF FE, so the longer one has to be
    /// recognised first. Byte positions count from 1: in the 0xE9 row the bad byte is the third.
    /// The last row is 2 + 2 × 131072 = 262146 bytes, two over the cap.
    /// </summary>
    public static TheoryData<byte[], string> UnreadableByTheGame => new()
    {
        { new byte[] { 0xFF, 0xFE, (byte)'0', 0, (byte)'\n', 0, (byte)'1', 0 }, "is UTF-16" },
        { new byte[] { 0xFE, 0xFF, 0, (byte)'0', 0, (byte)'\n', 0, (byte)'1' }, "is UTF-16" },
        { new byte[] { 0xFF, 0xFE, 0, 0, (byte)'0', 0, 0, 0 }, "is UTF-32" },
        { new byte[] { 0, 0, 0xFE, 0xFF, 0, 0, 0, (byte)'0' }, "is UTF-32" },
        { new byte[] { (byte)'0', (byte)'\n', 0xC3 }, "not UTF-8" },
        { new byte[] { (byte)'0', (byte)'\n', 0xE9, (byte)'1' }, "not UTF-8: byte 3 (0xE9)" },
        { System.Text.Encoding.ASCII.GetBytes("0\n" + string.Concat(Enumerable.Repeat("1 ", 131072))), "larger than 262144 bytes" },
    };

    [Theory]
    [MemberData(nameof(UnreadableByTheGame))]
    public void A_file_the_game_could_not_read_fails_and_says_which_rule(byte[] bytes, string rule)
    {
        var path = Path.Combine(_dir, "Levels.txt");
        File.WriteAllBytes(path, bytes);
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheckCommand.Run(path, output));
        Assert.Contains(rule, output.ToString());
    }

    [Fact]
    public void An_endless_file_is_read_only_to_the_cap()
    {
        var output = new StringWriter();
        // This device never ends, so a command that read the whole file before checking its size
        // would not return.
        Assert.Equal(1, LevelsCheckCommand.Run("/dev/zero", output));
        Assert.Contains("larger than 262144 bytes", output.ToString());
    }

    [Fact]
    public void A_file_of_exactly_the_cap_and_a_utf8_mark_passes()
    {
        // The mark takes 3 bytes, and "0\n" with the closing "1" another 3, so (262144 - 6) / 2 =
        // 131069 pairs fill the file to exactly the cap. The mark counts towards the size.
        var body = "0\n" + string.Concat(Enumerable.Repeat("1 ", (CatalogueText.MaxBytes - 3 - 3) / 2)) + "1";
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.ASCII.GetBytes(body)).ToArray();
        Assert.Equal(CatalogueText.MaxBytes, bytes.Length);
        var path = Path.Combine(_dir, "Levels.txt");
        File.WriteAllBytes(path, bytes);
        var output = new StringWriter();
        Assert.True(LevelsCheckCommand.Run(path, output) == 0, output.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("no-such-file.txt")]
    public void A_missing_or_unreadable_file_is_a_usage_error(string name)
    {
        var output = new StringWriter();
        // Blank names go in unchanged, because joining an empty one to the folder would give the
        // folder's own path and test another case.
        var path = name.Trim().Length == 0 ? name : Path.Combine(_dir, name);
        Assert.Equal(2, LevelsCheckCommand.Run(path, output));
        Assert.NotEmpty(output.ToString());
    }
}
