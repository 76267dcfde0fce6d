/*
 * Lays out one row of the settings card around a SteeringSwitch, which is created first because
 * the button binds to it and its Caption and Note are filled in afterwards.
 */
using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Player;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>The settings card's steering row: a label, a button naming the choice, a line saying what it does.</summary>
internal static class SteeringRow
{
    /// <summary>
    /// The y offset is measured from the card's centre. Within the 760-wide row the label ends at x
    /// = 30 and the button starts at 100, so they do not overlap.
    /// </summary>
    public static void Build(SceneObject card, float y)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var row = Rect(card, "SteeringRow", centre, new Vector2(0f, y), new Vector2(760f, 200f));
        var steering = row.AddComponent<SteeringSwitch>();
        Text(row, "Label", "STEERING", centre, new Vector2(-160f, 40f), new Vector2(380f, 90f), 54f, Ink, TextAlignment.Left);
        // The empty caption stops Button from making its own text, so the one added next is the
        // only one.
        var button = Button(row, "Choice", "", centre, new Vector2(220f, 40f), new Vector2(240f, 100f), Ink.WithAlpha(0.85f), steering, nameof(SteeringSwitch.Toggle_Steering));
        steering.Caption = Text(button.Object, "Caption", "DRAG", centre, Vector2.Zero, new Vector2(240f, 90f), 40f, Paper);
        steering.Note = Text(row, "Note", "", centre, new Vector2(0f, -45f), new Vector2(760f, 70f), 30f, Ink.WithAlpha(0.6f), bold: false);
    }
}
