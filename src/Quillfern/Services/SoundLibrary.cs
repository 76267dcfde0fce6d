using Quillfern.Services.Synth;

namespace Quillfern.Services;

/// <summary>
/// The sound effects the sound manager plays, by the names it knows them by, as mono samples at
/// <see cref="SampleRate"/>. Each clip is made on first use and then kept.
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = Synthesizer.SampleRate;

    private readonly Lazy<float[]> _btnClick = new(ClipSynthesis.ButtonClick);
    private readonly Lazy<float[]> _objGet = new(ClipSynthesis.ObjectPop);
    private readonly Lazy<float[]> _clapping = new(ClipSynthesis.Clapping);
    private readonly Lazy<float[]> _win = new(ClipSynthesis.WinJingle);
    private readonly Lazy<float[]> _loose1 = new(ClipSynthesis.Crash);
    private readonly Lazy<float[]> _loose2 = new(ClipSynthesis.Aww);
    private readonly Lazy<float[]> _rate = new(ClipSynthesis.Chime);

    public float[] Btn_Click => _btnClick.Value;
    public float[] Obj_Get => _objGet.Value;
    public float[] Clapping => _clapping.Value;
    public float[] Win => _win.Value;
    public float[] Loose1 => _loose1.Value;
    public float[] Loose2 => _loose2.Value;
    public float[] Rate => _rate.Value;

    /// <summary>Every clip with its name, in the sound manager's order, for turning into engine clips.</summary>
    public IReadOnlyList<(string Name, float[] Samples)> All =>
    [
        (nameof(Btn_Click), Btn_Click),
        (nameof(Obj_Get), Obj_Get),
        (nameof(Clapping), Clapping),
        (nameof(Win), Win),
        (nameof(Loose1), Loose1),
        (nameof(Loose2), Loose2),
        (nameof(Rate), Rate),
    ];
}
