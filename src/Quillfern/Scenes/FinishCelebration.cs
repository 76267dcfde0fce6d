using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.LevelObjects;

namespace Quillfern.Scenes;

/// <summary>
/// The finish line's children 2 and 3, shown when the level is won: confetti thrown up from both sides of
/// the track with the crowd's clapping, and fireworks bursting over it. Both stay within the middle of the
/// track, where a phone-shaped view still sees them as the camera rolls up to the line.
/// </summary>
internal static class FinishCelebration
{
    private static readonly string[] Colours = { "#FF4D6D", "#FFD23F", "#3EC1D3", "#9B5DE5", "#06D6A0", "#FF8C42" };

    public static void Build(SceneBuilder b, SceneObject finish)
    {
        var confetti = b.Create("Confetti", finish);
        confetti.AddComponent<WinCelebration>();
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < Colours.Length; i++)
            {
                var jet = b.Create($"Jet{(side < 0 ? "L" : "R")}{i}", confetti);
                // Each colour from its own spot and at its own slant, so the colours mix rather than
                // retrace one another's paths.
                jet.Transform.LocalPosition = new Vector3((2.2f + 0.15f * i) * side, 0.4f, 0.2f + 0.25f * i);
                jet.Transform.LocalEulerAngles = new Vector3(-6f + 3f * i, 0f, (-8f - 2.5f * i) * side);
                var colour = Color.FromHex(Colours[i]);
                jet.AddComponent<ParticleEmitter>(p =>
                {
                    p.PlayOnAwake = true;
                    p.Looping = false;
                    p.Duration = 1.6f;
                    p.EmissionRate = 90f;
                    p.Lifetime = 3f;
                    p.StartSpeed = 14f;
                    p.EndSpeedFactor = 0.6f;
                    p.StartSize = 0.38f;
                    p.EndSize = 0.3f;
                    p.Gravity = new Vector3(0f, -7f, 0f);
                    p.StartColor = colour;
                    p.EndColor = colour.WithAlpha(0.2f);
                    p.ConeAngle = 30f;
                });
            }
        confetti.SetActive(false);

        var fireworks = b.Create("Fireworks", finish);
        fireworks.AddComponent<Fireworks>();
        for (var i = 0; i < Colours.Length; i++)
        {
            var shell = b.Create($"Shell{i}", fireworks);
            var colour = Color.FromHex(Colours[i]);
            shell.AddComponent<ParticleEmitter>(p =>
            {
                p.Looping = false;
                p.EmissionRate = 0f;
                p.Lifetime = 1.4f;
                p.StartSpeed = 7f;
                p.EndSpeedFactor = 0.15f;
                p.StartSize = 0.36f;
                p.EndSize = 0.08f;
                p.Gravity = new Vector3(0f, -2.5f, 0f);
                p.StartColor = Color.Lerp(colour, Color.White, 0.35f);
                p.EndColor = colour.WithAlpha(0f);
                p.Shape = ParticleShape.Sphere;
                p.MaxParticles = 800;
            });
        }
        fireworks.SetActive(false);
    }
}
