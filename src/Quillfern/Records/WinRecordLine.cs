using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Records;

/// <summary>
/// The win panel's line: what the run did to the level's records (a clear NEW RECORD when it beat one),
/// the records as they stand, or that a continued run sets none.
/// </summary>
public sealed class WinRecordLine : Component
{
    public const string NoRecordForContinued = "A continued run sets no record.";

    protected override void OnEnable()
    {
        var text = GetComponent<UiText>();
        if (text != null) text.Text = Describe(LevelRunRecorder.Instance, LevelRunRecorder.LastResult);
    }

    public static string Describe(LevelRunRecorder? run, RecordResult? result)
    {
        if (run is { Fair: false }) return NoRecordForContinued;
        if (result is not { } r) return "";
        var headline = (r.NewFastestWin, r.NewMostBlocks) switch
        {
            (true, true) => "NEW RECORDS!  ",
            (true, false) => "NEW RECORD TIME!  ",
            (false, true) => "NEW BLOCKS RECORD!  ",
            _ => "",
        };
        // "LEVEL" keeps it apart from the score line's BEST, which is the streak's.
        return headline + "LEVEL " + r.After.Describe();
    }
}
