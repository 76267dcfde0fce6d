/*
 * Turns the text of a platform layout into PlatformTemplateDefinition objects and collects
 * ContentError entries instead of stopping at the first mistake. Parse makes two passes: the first
 * sends each statement to a reader that fills the current Draft, and the second turns drafts into
 * platforms. Stoppers are resolved only in the second pass, when their platform's obstacles are
 * all known. Each finished platform then goes through the bounds, overlap and way-through checks.
 * A platform with errors can still be in the returned list, so a caller has to look at the errors
 * list as well.
 */
using Quillfern.Levels;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Quillfern.Content;

/// <summary>Reads the platform layout file; see the head of Content/Platforms.txt for the format.</summary>
internal static partial class PlatformFileParser
{
    /// <summary>
    /// Added to the sideways pitch of a stack only. Rows rest directly on each other, which
    /// CheckOverlaps accepts because touching faces are not an overlap.
    /// </summary>
    private const float StackGap = 0.05f;

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Collects one platform while its lines are read. EndZ stays null until an 'end' line is read,
    /// which is how Parse detects a missing one. Stoppers keep their statement and target text,
    /// because the obstacle they name may be on a later line.
    /// </summary>
    private sealed class Draft(string name, int line)
    {
        public string Name { get; } = name;
        public int Line { get; } = line;
        public float? EndZ;
        public readonly List<ObstacleDefinition> Obstacles = new();
        public readonly List<PullDownDefinition> PullDowns = new();
        public readonly List<(ContentStatement Statement, Vector3 Position, Vector3 Size, string Target)> Stoppers = new();
    }

    public static List<PlatformTemplateDefinition> Parse(string text, string file, List<ContentError> errors)
    {
        var drafts = new List<Draft>();
        Draft? current = null;
        foreach (var s in ContentStatement.ReadAll(text, file, errors))
        {
            if (s.Keyword == "platform")
            {
                // A 'platform' line without exactly one name sets current to null, so the
                // statements after it are rejected rather than added to the platform before.
                current = StartPlatform(s, drafts);
                continue;
            }
            if (current == null)
            {
                s.Error($"'{s.Keyword}' before the first 'platform' line.");
                continue;
            }
            switch (s.Keyword)
            {
                case "end": ReadEnd(s, current); break;
                case "obstacle": ReadObstacle(s, current); break;
                case "stack": ReadStack(s, current); break;
                case "pulldown": ReadPullDown(s, current); break;
                case "stopper": ReadStopper(s, current); break;
                default: s.Error($"unknown statement '{s.Keyword}'."); break;
            }
        }

        var result = new List<PlatformTemplateDefinition>();
        foreach (var d in drafts)
        {
            // Without an end there is no length to check against, so the draft is dropped and its
            // stoppers are not resolved.
            if (d.EndZ == null)
            {
                errors.Add(new ContentError(file, d.Line, $"platform '{d.Name}' has no 'end' line (where the next platform starts)."));
                continue;
            }
            var stoppers = new List<StopperDefinition>();
            foreach (var (s, pos, size, target) in d.Stoppers)
                if (ResolveStopper(s, d, pos, size, target) is { } stopper) stoppers.Add(stopper);
            // Stoppers refer to their target by its index in d.Obstacles, so this list must reach
            // the definition in the same order, with nothing inserted or removed.
            var platform = new PlatformTemplateDefinition(d.Name, file, d.Line, d.EndZ.Value, d.Obstacles, d.PullDowns, stoppers);
            CheckBounds(platform, errors);
            CheckOverlaps(platform, errors);
            if (WayThroughCheck.FindBlockage(platform) is { } blockage)
                errors.Add(new ContentError(file, d.Line, $"platform '{d.Name}' leaves the ball no way through: {blockage}"));
            result.Add(platform);
        }
        return result;
    }

    private static Draft? StartPlatform(ContentStatement s, List<Draft> drafts)
    {
        if (s.Words.Count != 1)
        {
            s.Error("'platform' takes one name.");
            return null;
        }
        var name = s.Words[0];
        if (!NamePattern().IsMatch(name))
            s.Error($"platform name '{name}' may hold only letters, digits and underscores.");
        // A bad or repeated name is reported but the draft is kept, so the lines below it are
        // still read and checked in the same run.
        if (drafts.Any(d => d.Name == name))
            s.Error($"platform '{name}' is defined twice.");
        s.RejectUnused(s.Words);
        var draft = new Draft(name, s.Line);
        drafts.Add(draft);
        return draft;
    }

    private static void ReadEnd(ContentStatement s, Draft d)
    {
        if (d.EndZ != null) s.Error($"platform '{d.Name}' has a second 'end'.");
        // The invariant culture makes "12.5" read the same under every system locale. The IsFinite
        // test is needed because TryParse accepts text such as "NaN".
        if (s.Words.Count != 1 || !float.TryParse(s.Words[0], System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var z) || !float.IsFinite(z))
        {
            s.Error("'end' takes one number: the local z where the next platform starts.");
            // Keeps an earlier valid end, or else sets 1, so that Parse does not also report the
            // platform as having no 'end' line.
            d.EndZ ??= 1;
            return;
        }
        // A value of 0 or less is reported but still stored, again to avoid a second error about a
        // missing end. With two 'end' lines the later valid number wins.
        if (z <= 0) s.Error($"'end {s.Words[0]}' must be past the platform's start (above 0).");
        d.EndZ = z;
    }

    /// <summary>
    /// Takes the kind from the statement's first bare word. Null means the error has been reported,
    /// so callers only need to leave the piece out.
    /// </summary>
    private static ObstacleKind? ReadKind(ContentStatement s)
    {
        if (s.Words.Count == 0)
        {
            s.Error($"'{s.Keyword}' needs a kind: primary or secondary.");
            return null;
        }
        switch (s.Words[0])
        {
            case "primary": return ObstacleKind.Primary;
            case "secondary": return ObstacleKind.Secondary;
            default:
                s.Error($"unknown obstacle kind '{s.Words[0]}'; use primary or secondary.");
                return null;
        }
    }

    /// <summary>
    /// Reads all the parts before deciding whether to add the obstacle, so one run can report
    /// several mistakes on the same line.
    /// </summary>
    private static void ReadObstacle(ContentStatement s, Draft d)
    {
        var kind = ReadKind(s);
        var at = s.Vector("at");
        var size = s.Vector("size");
        var id = s.Text("id");
        var movers = new List<MoverDefinition>();
        if (s.Has("spinY")) movers.Add(new MoverDefinition(MoverKind.RotatorY, s.Number("spinY", 100)));
        if (s.Has("spinZ")) movers.Add(new MoverDefinition(MoverKind.RotatorZ, s.Number("spinZ", 100)));
        if (s.HasWord("rotate")) movers.Add(new MoverDefinition(MoverKind.Rotate, 100));
        // The file gives min,max,velocity, but the mover takes velocity first: slideX=-2,2,3
        // becomes velocity 3, Min -2 and Max 2.
        if (ReadSlide(s, "slideX") is { } sx) movers.Add(new MoverDefinition(MoverKind.LeftRightMove, sx[2], sx[0], sx[1]));
        if (ReadSlide(s, "slideY") is { } sy) movers.Add(new MoverDefinition(MoverKind.UpDown, sy[2], sy[0], sy[1]));
        s.RejectUnused(s.Words.Take(1).Append("rotate"));
        // A repeated id does not keep the obstacle out. ResolveStopper takes the first match, so
        // stoppers aim at the earlier of the two.
        if (id != null && d.Obstacles.Any(o => o.Id == id)) s.Error($"obstacle id '{id}' is used twice on '{d.Name}'.");
        if (kind == null || at == null || size == null || !PositiveSize(s, size.Value)) return;
        d.Obstacles.Add(new ObstacleDefinition(s.Line, id, kind.Value, at.Value, size.Value, movers));
    }

    /// <summary>
    /// Returns null both when the key is absent and when its numbers can't be read. Ends in the
    /// wrong order are reported, but the values are still returned.
    /// </summary>
    private static float[]? ReadSlide(ContentStatement s, string key)
    {
        if (!s.Has(key)) return null;
        var v = s.Numbers(key, 3, true);
        if (v == null) return null;
        if (v[0] > v[1]) s.Error($"'{key}': the first end ({v[0]}) is above the second ({v[1]}); write min,max,velocity.");
        return v;
    }

    /// <summary>
    /// Expands one line into a wall of equal cubes, centred on at.X and standing on at.Y, so 'at'
    /// marks the middle of the wall's underside and not a cube's centre.
    /// </summary>
    private static void ReadStack(ContentStatement s, Draft d)
    {
        var kind = ReadKind(s);
        var at = s.Vector("at");
        var edge = s.Number("size", 1, required: true);
        var count = s.Numbers("count", 2, true);
        s.RejectUnused(s.Words.Take(1));
        if (kind == null || at == null || count == null) return;
        if (edge <= 0) { s.Error("'size' must be above 0."); return; }
        // Comparing with the floor rejects fractions such as 2.5, and NaN too, since NaN equals
        // nothing. The int casts below depend on this check, which also limits a stack to 400
        // pieces.
        if (count.Any(c => c < 1 || c > 20 || c != MathF.Floor(c)))
        {
            s.Error("'count' takes two whole numbers from 1 to 20: across, high.");
            return;
        }
        int nx = (int)count[0], ny = (int)count[1];
        var pitch = edge + StackGap;
        for (var j = 0; j < ny; j++)
        for (var i = 0; i < nx; i++)
        {
            // With edge 1, three across and at.X 0, the pitch is 1.05 and the centres lie at
            // -1.05, 0 and 1.05; two across gives -0.525 and 0.525. Heights are at.Y + 0.5, then
            // at.Y + 1.5.
            var pos = new Vector3(at.Value.X + (i - (nx - 1) / 2f) * pitch, at.Value.Y + edge / 2 + j * edge, at.Value.Z);
            // The pieces have no id, so no stopper can target them. They share one line number,
            // which CheckOverlaps uses to choose its message.
            d.Obstacles.Add(new ObstacleDefinition(s.Line, null, kind.Value, pos, new Vector3(edge), Array.Empty<MoverDefinition>()));
        }
    }

    private static void ReadPullDown(ContentStatement s, Draft d)
    {
        var at = s.Vector("at");
        var size = s.Vector("size");
        var force = s.Number("force", 1, required: true);
        var fallThrough = s.HasWord("fallthrough");
        s.RejectUnused(new[] { "fallthrough" });
        if (at == null || size == null || !PositiveSize(s, size.Value)) return;
        // Unlike a bad size, a bad force does not keep the pull-down out of the draft.
        if (force <= 0) s.Error("'force' must be above 0.");
        d.PullDowns.Add(new PullDownDefinition(s.Line, at.Value, size.Value, force, fallThrough));
    }

    private static void ReadStopper(ContentStatement s, Draft d)
    {
        var at = s.Vector("at");
        var size = s.Vector("size");
        var target = s.Text("target");
        s.RejectUnused(Array.Empty<string>());
        if (target == null) s.Error("'target=' is missing: the id of the obstacle whose movers it stops.");
        if (at == null || size == null || target == null || !PositiveSize(s, size.Value)) return;
        d.Stoppers.Add((s, at.Value, size.Value, target));
    }

    /// <summary>
    /// Turns a target id into an index and the flags for the movers to stop. Null means an error
    /// was reported and Parse leaves the stopper out.
    /// </summary>
    private static StopperDefinition? ResolveStopper(ContentStatement s, Draft d, Vector3 pos, Vector3 size, string target)
    {
        var index = d.Obstacles.FindIndex(o => o.Id == target);
        if (index < 0)
        {
            s.Error($"stopper target '{target}' is no obstacle id on '{d.Name}'.");
            return null;
        }
        var o = d.Obstacles[index];
        // The flags follow the target's movers; an up-down slider alone cannot be stopped.
        var y = o.Mover(MoverKind.RotatorY) != null;
        // RotatorY takes precedence: a target with both spinY and spinZ gets y true and z false.
        var z = !y && o.Mover(MoverKind.RotatorZ) != null;
        var x = o.Mover(MoverKind.LeftRightMove) != null;
        var rotate = o.Mover(MoverKind.Rotate) != null;
        if (!y && !z && !x && !rotate)
        {
            s.Error($"stopper target '{target}' has no mover a stopper can stop (spinY, spinZ, rotate or slideX).");
            return null;
        }
        return new StopperDefinition(s.Line, pos, size, index, y, z, x);
    }

    /// <summary>
    /// Written as a positive test so that a NaN component fails as well as zero or a negative
    /// number.
    /// </summary>
    private static bool PositiveSize(ContentStatement s, Vector3 size)
    {
        if (size.X > 0 && size.Y > 0 && size.Z > 0) return true;
        s.Error("every 'size' must be above 0.");
        return false;
    }

    /// <summary>Fixed pieces that interpenetrate would be flung apart by the physics on the first step.</summary>
    private static void CheckOverlaps(PlatformTemplateDefinition p, List<ContentError> errors)
    {
        // Moving obstacles are left out because their stated position is only one point of their
        // path. Obstacles come before stoppers, so a clash between the two kinds is reported on
        // the stopper's line.
        var solids = p.Obstacles.Where(o => !o.Moves).Select(o => (o.Line, o.Position, o.Size))
            .Concat(p.Stoppers.Select(s => (s.Line, s.Position, s.Size))).ToList();
        // Lets pieces touch, or sink into each other very slightly, without an error. Unit cubes
        // exactly 1 apart pass, since 1 is not below 0.995; at 0.99 apart they overlap if the
        // other two axes do too.
        const float touch = 0.005f;
        for (var i = 0; i < solids.Count; i++)
        for (var j = i + 1; j < solids.Count; j++)
        {
            var d = Vector3.Abs(solids[i].Position - solids[j].Position);
            var reach = (solids[i].Size + solids[j].Size) / 2 - new Vector3(touch);
            // Boxes intersect only when they overlap on all three axes, so a gap on any one of
            // them is enough.
            if (d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z)
                errors.Add(new ContentError(p.File, solids[j].Line,
                    solids[i].Line == solids[j].Line
                        ? "pieces of this line overlap each other."
                        : $"this piece overlaps the one on line {solids[i].Line}."));
        }
    }

    private static void CheckBounds(PlatformTemplateDefinition p, List<ContentError> errors)
    {
        // Absorbs float rounding, so a piece placed exactly at the edge is not reported.
        const float slack = 0.001f;
        foreach (var o in p.Obstacles)
        {
            var half = o.Size / 2;
            var slide = o.Mover(MoverKind.LeftRightMove);
            // A slider is measured over its whole travel, not at its stated position: ends -2 and
            // 2 with a width of 1 reach from -2.5 to 2.5.
            var minX = (slide != null ? slide.Min : o.Position.X) - half.X;
            var maxX = (slide != null ? slide.Max : o.Position.X) + half.X;
            // A spinning bar may sweep past the edge; its centre must stay on the track.
            if (o.Movers.Any(m => m.Kind is MoverKind.RotatorY or MoverKind.RotatorZ or MoverKind.Rotate))
                minX = maxX = slide != null ? 0 : o.Position.X;
            if (minX < -TrackGeometry.HalfWidth - slack || maxX > TrackGeometry.HalfWidth + slack)
                errors.Add(new ContentError(p.File, o.Line, $"obstacle reaches x {minX:0.##} to {maxX:0.##}, past the track's edges at ±{TrackGeometry.HalfWidth}."));
            // Only the centre is tested along z, so a piece may overhang either end by half its
            // depth. A centre at exactly 0 or EndZ is accepted.
            if (o.Position.Z < 0 || o.Position.Z > p.EndZ)
                errors.Add(new ContentError(p.File, o.Line, $"obstacle at z {o.Position.Z:0.##} is off the platform (0 to {p.EndZ:0.##})."));
            // Up-down sliders are exempt because their height changes in play. For the rest, y 0.5
            // with height 1 puts the underside at 0, which passes.
            if (o.Mover(MoverKind.UpDown) == null && o.Position.Y - half.Y < -slack)
                errors.Add(new ContentError(p.File, o.Line, $"obstacle sinks below the platform's top (its underside is at y {o.Position.Y - half.Y:0.##})."));
        }
    }
}
