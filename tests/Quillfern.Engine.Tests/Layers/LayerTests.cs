using Quillfern.Engine.Core;

namespace Quillfern.Engine.Tests.Layers;

/// <summary>The engine's namespaces form layers: none reaches back up to one that uses it.</summary>
public sealed class LayerTests
{
    private static readonly NamespaceGraph Engine = new(typeof(Runtime).Assembly);

    [Fact]
    public void The_graph_sees_the_engines_own_uses()
    {
        // A reader that found nothing would pass every test below.
        Assert.Contains("Quillfern.Engine.Core", Engine.Uses("Quillfern.Engine.Scenes").Keys);
        Assert.Contains("Quillfern.Engine.Mathematics", Engine.Uses("Quillfern.Engine.Physics").Keys);
        Assert.Contains("Quillfern.Engine.Platform.Ads", Engine.Uses("Quillfern.Engine.Hosting.Desktop.Ads").Keys);
    }

    [Fact]
    public void No_namespace_reaches_back_to_one_that_uses_it()
    {
        var cycles = Engine.Cycles();
        Assert.True(cycles.Count == 0, "Namespaces that use one another:\n" + string.Join("\n", cycles.Select(Describe)));
    }

    /// <summary>The layers from the bottom: each may use its own and the ones below it, never one above.</summary>
    private static readonly Dictionary<string, int> Layer = new()
    {
        // Foundations: plain helpers that know no engine.
        ["Mathematics"] = 0, ["Diagnostics"] = 0, ["Device"] = 0,
        // What a phone provides, as interfaces.
        ["Platform"] = 1, ["Platform.Ads"] = 1,
        // The runtime, its clock, main-thread queue, background work and process state.
        ["Core"] = 2,
        // The facilities.
        ["Scenes"] = 3, ["Timing"] = 3, ["Physics"] = 3, ["Rendering"] = 3, ["UI"] = 3, ["Audio"] = 3,
        ["Input"] = 3, ["Storage"] = 3, ["Web"] = 3,
        // The frame, which runs every facility in its order.
        ["Core.Frame"] = 4,
        // The hosts and the desktop's implementations of the platform.
        ["Hosting"] = 5, ["Hosting.Desktop"] = 5, ["Hosting.Desktop.Ads"] = 5,
    };

    [Fact]
    public void Every_namespace_has_its_layer()
    {
        var unplaced = Engine.Namespaces.Select(Short).Where(n => !Layer.ContainsKey(n)).ToList();
        Assert.True(unplaced.Count == 0, "Give these namespaces a layer: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void A_layer_uses_only_the_layers_below_it()
    {
        var upward = from a in Engine.Namespaces
                     from use in Engine.Uses(a)
                     let below = Layer.GetValueOrDefault(Short(a), -1)
                     let above = Layer.GetValueOrDefault(Short(use.Key), -1)
                     where above > below
                     select $"  {Short(a)} -> {Short(use.Key)}: {use.Value}";
        var found = upward.ToList();
        Assert.True(found.Count == 0, "Uses of a layer above one's own:\n" + string.Join("\n", found));
    }

    private static string Describe(List<string> group)
    {
        var lines = from a in @group
                    from use in Engine.Uses(a)
                    where @group.Contains(use.Key)
                    select $"  {Short(a)} -> {Short(use.Key)}: {use.Value}";
        return "{" + string.Join(", ", group.Select(Short)) + "}\n" + string.Join("\n", lines);
    }

    private static string Short(string ns) => ns.Replace("Quillfern.Engine.", "");
}
