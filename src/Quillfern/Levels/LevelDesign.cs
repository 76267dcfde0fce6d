namespace Quillfern.Levels;

/// <summary>
/// The measures the level list is designed by: what kind of platform a template is, which kinds of piece
/// it carries, and how thick with deadly blocks a run of platforms is. The content file's header says
/// how the shipped list uses them.
/// </summary>
public static class LevelDesign
{
    /// <summary>A template's kind: its name without the group mark, so "Meadow_0" and "Meadow_3" are both "Meadow".</summary>
    public static string KindOf(string templateName)
    {
        var mark = templateName.LastIndexOf('_');
        return mark > 0 ? templateName[..mark] : templateName;
    }

    /// <summary>The kinds of piece a platform carries, in words a designer uses.</summary>
    public static SortedSet<string> PiecesOf(PlatformTemplateDefinition platform)
    {
        var pieces = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var o in platform.Obstacles)
        {
            foreach (var m in o.Movers) pieces.Add(MoverWord(m.Kind));
            if (o.Moves) continue;
            var onAnother = o.Position.Y - o.Size.Y * 0.5f > 0.05f;
            pieces.Add(o.IsPrimary ? (onAnother ? "stack" : "loose block") : "deadly block");
        }
        foreach (var p in platform.PullDowns)
        {
            var reachesRim = MathF.Abs(p.Position.X) + p.Size.X * 0.5f >= TrackGeometry.HalfWidth - 0.1f;
            var acrossTrack = p.Size.X >= TrackGeometry.HalfWidth * 2f - 0.1f;
            pieces.Add(!p.MakesTrigger ? "pull-down" : reachesRim && !acrossTrack ? "rim gap" : "pit");
        }
        if (platform.Stoppers.Count > 0) pieces.Add("stopper");
        return pieces;
    }

    private static string MoverWord(MoverKind kind) => kind switch
    {
        MoverKind.RotatorY => "spinner",
        MoverKind.RotatorZ => "roller",
        MoverKind.Rotate => "turner",
        MoverKind.LeftRightMove => "slider",
        _ => "lift",
    };

    /// <summary>Deadly obstacles (still or moving) per ten units of track.</summary>
    public static float DeadlyDensity(IReadOnlyCollection<PlatformTemplateDefinition> platforms)
    {
        var length = platforms.Sum(p => p.Length);
        return length <= 0f ? 0f : 10f * platforms.Sum(p => p.Obstacles.Count(o => !o.IsPrimary)) / length;
    }
}
