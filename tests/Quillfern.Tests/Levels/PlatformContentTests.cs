/*
 * Checks the platform templates, both the shipped set and short layouts written in the tests. Load
 * reads statements line by line into platforms with obstacles, pull-downs and stoppers, and keeps
 * each piece's line number for error messages. Faults are gathered and thrown together in one
 * ContentFileException. The shipped set must also meet needs beyond its syntax, such as full
 * groups and a way through each platform.
 */
using Quillfern.Content;
using System.Numerics;
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class PlatformContentTests
{
    /// <summary>
    /// Loaded once and shared by the tests of shipped content, which only read it.
    /// </summary>
    private static readonly PlatformTemplateSet Shipped = PlatformTemplateSet.LoadShipped();

    [Fact]
    public void Shipped_templates_fill_every_group_for_generated_levels()
    {
        Assert.Empty(Shipped.GroupProblems());
        // Generated levels draw from group position 10 upwards, so 12 members leave at least two
        // templates to choose from.
        for (var g = 0; g < TemplateGroups.Count; g++)
            Assert.True(Shipped.Group(g).Count >= 12, $"group {g}");
        Assert.All(Shipped.Templates, t => Assert.True(t.EndZ > 0));
    }

    [Fact]
    public void Every_shipped_template_leaves_a_way_through()
    {
        Assert.All(Shipped.Templates, t => Assert.Null(WayThroughCheck.FindBlockage(t)));
    }

    [Fact]
    public void Shipped_templates_use_every_kind_of_piece()
    {
        var obstacles = Shipped.Templates.SelectMany(t => t.Obstacles).ToList();
        Assert.Contains(obstacles, o => o.IsPrimary);
        Assert.Contains(obstacles, o => !o.IsPrimary);
        // Goes through the enum itself, so a newly added kind fails here until a shipped template
        // uses it.
        foreach (var kind in Enum.GetValues<MoverKind>())
            Assert.Contains(obstacles, o => o.Mover(kind) != null);
        Assert.Contains(Shipped.Templates, t => t.PullDowns.Count > 0);
        Assert.Contains(Shipped.Templates, t => t.Stoppers.Count > 0);
    }

    [Fact]
    public void Statements_read_into_pieces_local_to_the_platform()
    {
        var set = PlatformTemplateSet.Load("""
            platform Demo_0   # a comment
              end 12.5
              obstacle secondary at=2,0.5,4 size=1,1,1 id=bar spinY=90 slideX=-1,3,50
              stack primary at=0,0,8 count=2,2 size=1
              pulldown at=0,0.25,10 size=10,0.5,2 force=2.5 fallthrough
              stopper at=-4,0.3,6 size=0.6,0.6,0.6 target=bar
            """, "Demo.txt");
        var p = Assert.Single(set.Templates);
        Assert.Equal(("Demo_0", 12.5f, 1), (p.Name, p.EndZ, p.Line));
        Assert.True(p.IsInGroup(0));
        var bar = p.Obstacles[0];
        Assert.Equal((ObstacleKind.Secondary, new Vector3(2, 0.5f, 4), 3), (bar.Kind, bar.Position, bar.Line));
        Assert.Equal(new MoverDefinition(MoverKind.RotatorY, 90), bar.Mover(MoverKind.RotatorY));
        // The text gives min, max, velocity, but the definition takes the velocity first: -1,3,50
        // becomes 50, -1, 3.
        Assert.Equal(new MoverDefinition(MoverKind.LeftRightMove, 50, -1, 3), bar.Mover(MoverKind.LeftRightMove));
        var stack = p.Obstacles.Skip(1).ToList();
        Assert.Equal(4, stack.Count);
        Assert.All(stack, o => Assert.True(o.IsPrimary));
        // A stack given at ground height puts its boxes half a size up: 0 + 0.5, then one size
        // more for the next row. Boxes come row by row from the bottom, and neighbours stand 1.05
        // apart, which leaves a gap of 0.05 between boxes of size 1.
        Assert.Equal(new[] { 0.5f, 0.5f, 1.5f, 1.5f }, stack.Select(o => o.Position.Y));
        Assert.Equal(new[] { -0.525f, 0.525f }, stack.Take(2).Select(o => o.Position.X));
        Assert.Equal(new PullDownDefinition(5, new Vector3(0, 0.25f, 10), new Vector3(10, 0.5f, 2), 2.5f, true), Assert.Single(p.PullDowns));
        // The target's id has been resolved to 0, the index of the bar in Obstacles.
        Assert.Equal(new StopperDefinition(6, new Vector3(-4, 0.3f, 6), new Vector3(0.6f), 0, true, false, true), Assert.Single(p.Stoppers));
    }

    // Each fixture holds one fault; the error must name the file and the line a designer fixes.
    [Theory]
    [InlineData("platform A_0\n  end 10\n  obstacle tertiary at=0,0.5,5 size=1,1,1", 3, "unknown obstacle kind 'tertiary'")]
    [InlineData("platform A_0\n  obstacle primary at=0,0.5,5 size=1,1,1", 1, "has no 'end'")]
    [InlineData("platform A_0\n  end ten", 2, "'end' takes one number")]
    [InlineData("platform A_0\n  end -3", 2, "must be past the platform's start")]
    [InlineData("platform A_0\n  end 10\n\n  obstacle primary at=0,0.5,x size=1,1,1", 4, "'x' is not a number")]
    [InlineData("platform A_0\n  end 10\n  obstacle primary at=0,0.5 size=1,1,1", 3, "needs 3 numbers")]
    [InlineData("platform A_0\n  end 10\n  obstacle primary at=0,0.5,5 size=1,0,1", 3, "'size' must be above 0")]
    [InlineData("platform A_0\n  end 10\n  obstacle primary at=0,0.5,5 size=1,1,1 colour=red", 3, "unknown setting 'colour'")]
    [InlineData("platform A_0\n  end 10\n  obstacle primary at=4.8,0.5,5 size=1,1,1", 3, "past the track's edges")]
    [InlineData("platform A_0\n  end 10\n  obstacle primary at=0,0.5,11 size=1,1,1", 3, "off the platform")]
    [InlineData("platform A_0\n  end 10\n  obstacle secondary at=0,0.5,5 size=1,1,1 slideX=3,-3,90", 3, "write min,max,velocity")]
    [InlineData("platform A_0\n  end 10\n  stopper at=0,0.3,5 size=1,1,1 target=nobody", 3, "no obstacle id")]
    [InlineData("platform A_0\n  end 10\n  obstacle secondary at=0,0.5,2 size=1,1,1 id=up slideY=0,2,90\n  stopper at=3,0.3,5 size=1,1,1 target=up", 4, "no mover a stopper can stop")]
    [InlineData("platform A_0\n  end 10\n  obstacle primary at=0,0.5,5 size=1,1,1\n  obstacle secondary at=0.5,0.5,5 size=1,1,1", 4, "overlaps the one on line 3")]
    [InlineData("platform A_0\n  end 10\nplatform A_0\n  end 10", 3, "defined twice")]
    [InlineData("end 10", 1, "before the first 'platform'")]
    [InlineData("platform A_0\n  end 10\n  wall at=0,0,0", 3, "unknown statement 'wall'")]
    [InlineData("platform A_0\n  end 10\n  obstacle secondary at=-2.5,0.5,5 size=5,1,1\n  obstacle secondary at=2.5,0.5,5 size=5,1,1", 1, "no way through")]
    public void A_bad_layout_names_the_file_and_line(string text, int line, string message)
    {
        var e = Assert.Throws<ContentFileException>(() => PlatformTemplateSet.Load(text, "Bad.txt"));
        // One error per case also shows that a fault sets off no follow-up errors. In the last
        // case the boxes span -5 to 0 and 0 to 5: touching is no overlap and 5 is not past the
        // edge, so only the missing way through is reported, on the platform's line because no
        // single obstacle causes it. At x = 4.8 a box of width 1 reaches 5.3 and is past the edge.
        var error = Assert.Single(e.Errors);
        Assert.Equal(("Bad.txt", line), (error.File, error.Line));
        Assert.Contains(message, error.Message);
        // The exception's own message must also give file and line, for readers who see only that
        // text.
        Assert.Contains($"Bad.txt:{line}: ", e.Message);
    }

    [Fact]
    public void Several_faults_are_all_reported()
    {
        var e = Assert.Throws<ContentFileException>(() => PlatformTemplateSet.Load(
            "platform A_0\n  end 10\n  obstacle odd at=0,0.5,5 size=1,1,1\nplatform B_0\n  obstacle primary at=0,0.5,1 size=1,1,1", "Bad.txt"));
        Assert.Equal(new[] { 3, 4 }, e.Errors.Select(x => x.Line).Order());
    }
}
