using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Progress;

namespace Quillfern.Records;

/// <summary>The start panel's line with the current level's records to beat ("BEST 12 · 0:41.3"); empty before any.</summary>
public sealed class StartRecordLine : Component
{
    protected override void Start()
    {
        var text = GetComponent<UiText>();
        if (text == null) return;
        text.Text = Runtime.TryGetService<LevelRecords>()?.Get(LevelProgress.CurrentLevel) is { } record ? "LEVEL " + record.Describe() : "";
    }
}
