namespace Quillfern.Player;

/// <summary>What <see cref="SteadyPlay.Measure"/> saw of one run.</summary>
public sealed class SteadyPlayFigures
{
    /// <summary>Milliseconds of each frame of play (the frame loop, without drawing).</summary>
    public List<double> Times { get; } = new();
    /// <summary>Bytes allocated by each frame of steady play.</summary>
    public List<long> PerFrame { get; } = new();
    /// <summary>The frames of steady play that allocated, by their number in play.</summary>
    public List<AllocatingFrame> Allocating { get; } = new();
    /// <summary>The frame that ended the run, if it ended.</summary>
    public AllocatingFrame? End { get; set; }
    public string Outcome { get; set; } = "";
    public float Seconds { get; set; }
    public int SteadyFrames => PerFrame.Count;

    /// <summary>Each allocating frame as "FRAME: BYTES B, WHERE", the first <paramref name="most"/> of them.</summary>
    public string Describe(int most = 40) =>
        string.Join("; ", Allocating.Take(most).Select(a => $"{a.Frame}: {a.Bytes} B, {a.Where}")) + (Allocating.Count > most ? "; ..." : "");
}
