/*
 * Runs the catalogue check as a command, on real files, and checks its exit code and printed text.
 * The code is 0 for a valid catalogue, 1 when faults are found and 2 when the file cannot be read.
 * The check uses the shipped templates, so expected texts that say 60 must change with their
 * number.
 */
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public sealed class LevelsCheckCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own directory and
    /// Dispose removes it.
    /// </summary>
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
        var path = Write("0\n1 2 999\n3  4\n");
        Assert.Equal(1, LevelsCheckCommand.Run(path, output));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[]
        {
            $"{path}: line 2 (level 1), token 3 \"999\": no platform template 999; there are 60 (0 to 59).",
            $"{path}: line 3 (level 2), token 2 \"\": empty token: tokens are separated by exactly one space, with none at the start of the line.",
            $"{path}: line 4 (level 3): empty level; a line break at the very end of the text adds an empty last level.",
            $"3 faults in {path}.",
        }, lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("no-such-file.txt")]
    public void A_missing_or_unreadable_file_is_a_usage_error(string name)
    {
        var output = new StringWriter();
        // Blank names go in unchanged, since joining an empty one to the directory would yield the
        // directory's own path.
        var path = name.Trim().Length == 0 ? name : Path.Combine(_dir, name);
        Assert.Equal(2, LevelsCheckCommand.Run(path, output));
        Assert.NotEmpty(output.ToString());
    }
}
