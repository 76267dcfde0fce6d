using Quillfern.Content;
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

/// <summary>The shipped catalogue and templates, and the platforms each shipped level lays.</summary>
internal static class ShippedLevels
{
    public static readonly PlatformTemplateSet Templates = PlatformTemplateSet.LoadShipped();
    public static readonly string Text = ContentResources.ShippedCatalogue();
    public static readonly int Count = LevelCatalogue.Parse(Text).LineCount - 1;

    /// <summary>The templates of catalogue level <paramref name="k"/>, in the order they are laid.</summary>
    public static List<PlatformTemplateDefinition> Platforms(int k)
    {
        var track = LevelTrack.Plan(k, Text, "", Templates.Names, new Random(0));
        Assert.False(track.IsDynamicLevel);
        return Enumerable.Range(0, track.Tokens.Count).Select(i =>
        {
            Assert.True(track.TryResolve(i, out var index, out var error), error);
            return Templates.Templates[index];
        }).ToList();
    }
}
