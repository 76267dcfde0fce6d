/*
 * Searches the engine's sources and its README for words that belong to the game, and fails with a
 * list of the lines that hold one. The engine's folder is found by climbing from the test binaries
 * to the folder with the solution file. Each pattern is tried on a line only after the engine's
 * own namespace has been cut out of it.
 */
using System.Text.RegularExpressions;

namespace Quillfern.Engine.Tests.Layers;

/// <summary>The engine names nothing of the game it carries: not in its code, its comments or its README.</summary>
public sealed class GameWordTests
{
    /// <summary>
    /// Set when the class is initialised, so an exception from RepositoryRoot reaches the tests
    /// wrapped in a TypeInitializationException.
    /// </summary>
    private static readonly string EngineFolder = Path.Combine(RepositoryRoot(), "src", "Quillfern.Engine");

    // The engine's own namespace is the one place the game's name may stand.
    private static readonly Regex OwnNamespace = new(@"\bQuillfern\.Engine\b", RegexOptions.Compiled);

    [Theory]
    [InlineData(@"\bquillfern\b")]
    [InlineData(@"\bballs?\b")]
    [InlineData(@"\bobstacles?\b")]
    [InlineData(@"\bcoins?\b")]
    [InlineData(@"\bscore zones?\b")]
    [InlineData(@"\bblocks? (pushed|scored|destroyed|standing|pouring)\b")]
    [InlineData(@"\b(strip|piece) of track\b")]
    [InlineData(@"\btutorial\b")]
    [InlineData(@"\bdaily (gift|reward)\b")]
    public void No_game_word_in_the_engine(string word)
    {
        var pattern = new Regex(word, RegexOptions.IgnoreCase);
        // "using Quillfern.Engine.Core;" is tested as "using .Core;" and passes, while the bare
        // name elsewhere is found. The report shows the uncut line, numbered from 1.
        var found = (from file in EngineFiles()
                     let lines = File.ReadAllLines(file)
                     from i in Enumerable.Range(0, lines.Length)
                     where pattern.IsMatch(OwnNamespace.Replace(lines[i], ""))
                     select $"  {Path.GetRelativePath(EngineFolder, file)}:{i + 1}: {lines[i].Trim()}").ToList();
        Assert.True(found.Count == 0, $"The engine names the game ({word}); let the game pass it in, or say it in the engine's own words:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Guards the test above, which would also pass if the scan missed the sources.
    /// </summary>
    [Fact]
    public void The_scan_reads_the_engine_sources()
    {
        Assert.Contains(EngineFiles(), f => f.EndsWith(Path.Combine("Core", "Runtime.cs"), StringComparison.Ordinal));
    }

    /// <summary>
    /// Build output under obj and bin is skipped. The README is added without a check, so reading
    /// it throws if it is missing.
    /// </summary>
    private static IEnumerable<string> EngineFiles() =>
        Directory.EnumerateFiles(EngineFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Append(Path.Combine(EngineFolder, "README.md"));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillfern.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Quillfern.sln above " + AppContext.BaseDirectory);
    }
}
