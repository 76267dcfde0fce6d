using Quillfern.Content;
using Quillfern.Levels;

namespace Quillfern.Tests.Levels;

public class WayThroughCheckTests
{
    private static string? Check(params string[] pieces)
    {
        var text = "platform T_0\n  end 20\n" + string.Join("\n", pieces.Select(p => "  " + p));
        try
        {
            PlatformTemplateSet.Load(text, "T.txt");
            return null;
        }
        catch (ContentFileException e)
        {
            var blockage = e.Errors.Where(x => x.Message.Contains("no way through")).ToList();
            Assert.Equal(e.Errors.Count, blockage.Count); // the fixture has no other fault
            return blockage.Single().Message;
        }
    }

    // A wall across the 10-wide track, leaving a gap of `gap` at the right edge.
    private static string RightGapWall(float z, float gap) =>
        FormattableString.Invariant($"obstacle secondary at={-gap / 2},0.5,{z} size={10 - gap},1,0.5");

    [Theory]
    [InlineData(1.05f, true)]  // the ball (0.9) and 0.05 clearance each side fit
    [InlineData(0.95f, false)] // the ball would graze it
    public void A_gap_must_fit_the_ball(float gap, bool passable)
    {
        Assert.Equal(passable, Check(RightGapWall(5, gap)) == null);
    }

    [Fact]
    public void Gaps_at_opposite_sides_pass_when_there_is_room_to_steer_between_them()
    {
        Assert.Null(Check(
            "obstacle secondary at=-0.5,0.5,5 size=9,1,0.5",   // gap on the right
            "obstacle secondary at=0.5,0.5,9 size=9,1,0.5"));  // gap on the left, 4 units on
    }

    [Fact]
    public void Gaps_that_never_line_up_close_the_track()
    {
        // A wall with its gap on the left, and right behind it (overlapping in z with the ball's
        // reach) a wall with its gap on the right: each row has a hole, but no path joins them.
        var message = Check(
            "obstacle secondary at=0.5,0.5,5 size=9,1,0.5",
            "obstacle secondary at=-0.5,0.5,5.8 size=9,1,0.5");
        Assert.NotNull(message);
        Assert.Contains("lines 3, 4", message);
    }

    [Fact]
    public void A_pocket_that_looks_open_is_a_dead_end()
    {
        // The ball may enter the gap of the first wall but a wall right after it shuts that pocket.
        Assert.NotNull(Check(
            "obstacle secondary at=-2,0.5,5 size=6,1,1",
            "obstacle secondary at=4.5,0.5,5 size=1,1,1",
            "obstacle secondary at=2.5,0.5,6.2 size=5,1,1.4",
            "obstacle secondary at=-3,0.5,7.5 size=4,1,1"));
    }

    [Theory]
    [InlineData("obstacle primary at=0,0.5,5 size=10,1,1")]                      // pushable
    [InlineData("obstacle secondary at=0,1.5,5 size=10,1,1")]                    // overhead, the ball rolls under
    [InlineData("obstacle secondary at=0,0.5,5 size=10,1,1 slideY=-1,2,90")]      // timed
    [InlineData("obstacle secondary at=0,0.5,5 size=9.6,0.5,0.5 spinY=60")]       // timed
    public void Pushable_overhead_and_moving_pieces_never_close_the_track(string piece)
    {
        Assert.Null(Check(piece));
    }

    [Fact]
    public void Stoppers_are_solid()
    {
        Assert.NotNull(Check(
            "obstacle secondary at=0,0.5,2 size=1,1,1 id=s spinY=90",
            "obstacle secondary at=-0.5,0.5,5 size=9,1,1",
            "stopper at=4.5,0.3,5 size=1,0.6,1 target=s"));
    }
}
