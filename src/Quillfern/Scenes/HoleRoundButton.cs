using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>The start screen's BONUS pill, at the top left under the menu, across from the shop.</summary>
internal static class HoleRoundButton
{
    public static void Build(SceneObject startPanel)
    {
        var entry = startPanel.AddComponent<HoleRoundEntry>();
        var button = Button(startPanel, "BonusButton", "", new Vector2(0f, 1f), new Vector2(170f, -440f), new Vector2(280f, 110f), Ink.WithAlpha(0.55f), entry, nameof(HoleRoundEntry.OpenHoleRound));
        // A hole with a bright block about to drop in, then the word.
        Image(button.Object, "Hole", new Vector2(0f, 0.5f), new Vector2(62f, -8f), new Vector2(76f, 40f), Ink, 20f);
        Image(button.Object, "Block", new Vector2(0f, 0.5f), new Vector2(62f, 22f), new Vector2(34f, 34f), Accent, 4f);
        Text(button.Object, "Caption", "BONUS", new Vector2(0.5f, 0.5f), new Vector2(38f, 0f), new Vector2(190f, 90f), 50f, Paper);
    }
}
