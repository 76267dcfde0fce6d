using System.Globalization;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// With the start-up trace on, the window's frame times (its work and the swap, not the wait for the next
/// frame): a mark at the first frame of each scene and at every frame over two display periods, and at the
/// end the spread of them all.
/// </summary>
internal sealed class FrameTrace
{
    private const double Slow = 33.4;
    private double[] _times = new double[4096];
    private int _count;
    private string? _scene;

    public void Frame(string? scene, double milliseconds)
    {
        if (_count == _times.Length) Array.Resize(ref _times, _times.Length * 2);
        _times[_count++] = milliseconds;
        if (scene != _scene)
        {
            _scene = scene;
            StartupTrace.Mark($"first frame of scene {scene}");
        }
        if (milliseconds > Slow)
            StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture, $"slow frame {_count} of scene {scene} ({milliseconds:F1} ms)"));
    }

    public void Summarise()
    {
        if (_count == 0) return;
        var sorted = _times.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double At(double p) => sorted[(int)Math.Round(p * (sorted.Length - 1))];
        var over20 = sorted.Count(t => t > 20.0);
        var over33 = sorted.Count(t => t > Slow);
        StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture,
            $"frames {_count}: median {At(0.5):F2} ms, p95 {At(0.95):F2} ms, p99 {At(0.99):F2} ms, max {sorted[^1]:F2} ms, over 20 ms {over20}, over 33 ms {over33}"));
    }
}
