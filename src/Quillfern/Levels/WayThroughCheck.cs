using System.Globalization;

namespace Quillfern.Levels;

/// <summary>
/// Proves a platform leaves the ball a way through. Only fixed hazards count: secondary obstacles that
/// do not move, and stoppers (solid). Primary obstacles can be pushed aside, and moving ones can be
/// timed, so neither closes the track. Walking along z, the set of ball-centre positions still
/// reachable is kept as intervals of x; the ball may steer freely across a stretch where the free
/// space is constant, but must pass every boundary between stretches without touching anything.
/// </summary>
public static class WayThroughCheck
{
    private const float Epsilon = 1e-4f;

    private readonly record struct Blocker(float ZLow, float ZHigh, float XLow, float XHigh, int Line);

    /// <summary>Null when the ball can get through; otherwise where and by what the track is closed.</summary>
    public static string? FindBlockage(PlatformTemplateDefinition platform)
    {
        var reach = TrackGeometry.BallRadius + TrackGeometry.Clearance;
        var blockers = new List<Blocker>();
        foreach (var o in platform.Obstacles)
            if (!o.IsPrimary && !o.Moves)
                AddBlocker(blockers, o.Position, o.Size, o.Line, reach);
        foreach (var s in platform.Stoppers)
            AddBlocker(blockers, s.Position, s.Size, s.Line, reach);
        if (blockers.Count == 0) return null;

        var limit = TrackGeometry.BallCentreLimit;
        var reachable = new List<(float Lo, float Hi)> { (-limit, limit) };
        var events = blockers.SelectMany(b => new[] { b.ZLow, b.ZHigh }).Distinct().Order().ToList();
        for (var e = 0; e < events.Count; e++)
        {
            var p = events[e];
            var atPoint = blockers.Where(b => b.ZLow <= p && p <= b.ZHigh).ToList();
            reachable = Intersect(reachable, Free(atPoint, limit));
            if (reachable.Count == 0) return Describe(p, atPoint);
            if (e + 1 == events.Count) break;

            var mid = (p + events[e + 1]) / 2;
            var inStretch = blockers.Where(b => b.ZLow < mid && mid < b.ZHigh).ToList();
            var free = Free(inStretch, limit);
            reachable = free.Where(f => reachable.Any(r => r.Lo <= f.Hi && f.Lo <= r.Hi)).ToList();
            if (reachable.Count == 0) return Describe(mid, inStretch);
        }
        return null;
    }

    private static void AddBlocker(List<Blocker> blockers, System.Numerics.Vector3 pos, System.Numerics.Vector3 size, int line, float reach)
    {
        var half = size / 2;
        if (pos.Y - half.Y >= TrackGeometry.Headroom) return; // high enough to roll under
        blockers.Add(new Blocker(pos.Z - half.Z - reach, pos.Z + half.Z + reach, pos.X - half.X - reach, pos.X + half.X + reach, line));
    }

    private static List<(float Lo, float Hi)> Free(List<Blocker> blockers, float limit)
    {
        var free = new List<(float, float)>();
        var x = -limit;
        foreach (var b in blockers.OrderBy(b => b.XLow))
        {
            if (b.XLow - x > Epsilon) free.Add((x, Math.Min(b.XLow, limit)));
            x = Math.Max(x, b.XHigh);
            if (x >= limit) break;
        }
        if (limit - x > Epsilon) free.Add((x, limit));
        return free.Where(f => f.Item2 - f.Item1 > Epsilon).ToList();
    }

    private static List<(float Lo, float Hi)> Intersect(List<(float Lo, float Hi)> a, List<(float Lo, float Hi)> b)
    {
        var result = new List<(float, float)>();
        foreach (var x in a)
        foreach (var y in b)
        {
            var lo = Math.Max(x.Lo, y.Lo);
            var hi = Math.Min(x.Hi, y.Hi);
            if (hi - lo > Epsilon) result.Add((lo, hi));
        }
        return result;
    }

    private static string Describe(float z, List<Blocker> blockers) =>
        string.Create(CultureInfo.InvariantCulture,
            $"near z {z:0.##} the obstacles on lines {string.Join(", ", blockers.Select(b => b.Line).Distinct().Order())} close every path.");
}
