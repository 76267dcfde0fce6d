using Quillfern.Engine.Physics;

namespace Quillfern.Scenes;

/// <summary>The game's physics layers and which of them meet.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ball = 1;
    public const int Obstacle = 2;
    public const int Track = 3;
    public const int Camera = 4;
    public const int Trigger = 5;
    public const int Fragment = 6;

    public static void Configure(LayerMatrix m)
    {
        m.Define(Default, "Default");
        m.Define(Ball, "Ball");
        m.Define(Obstacle, "Obstacle");
        m.Define(Track, "Track");
        m.Define(Camera, "Camera");
        m.Define(Trigger, "Trigger");
        m.Define(Fragment, "Fragment");
        // The camera rig is moved by its body but must never push or be pushed.
        for (var i = 0; i < 32; i++) m.SetCollides(Camera, i, false);
        // Fragments of the broken ball tumble on the track but do not trip triggers or obstacles' logic.
        m.SetCollides(Fragment, Trigger, false);
        m.SetCollides(Fragment, Ball, false);
    }
}
