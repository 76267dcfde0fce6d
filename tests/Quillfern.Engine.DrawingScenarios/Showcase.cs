/*
 * Fills a runtime's world with one busy scene for the showcase and shadows scenarios. Build sets
 * the shadow quality and fog, adds the camera, sun, track, obstacles, ball and sparks, and then
 * calls BuildInterface, which hangs the screen elements under a canvas of its own through
 * Scenarios.Element. The obstacles come from a seeded random sequence, so their layout repeats
 * from run to run. Once frames run, BallMover places the ball from the world's clock.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.DrawingScenarios;

/// <summary>A track with obstacles, a ball with a trail, sparks and a small interface: the look at a glance.</summary>
public static class Showcase
{
    /// <summary>
    /// The boxes argument sets both the number of obstacles and their spacing over a fixed 80-unit
    /// stretch: 24 boxes stand about 3.3 units apart, so more boxes make the track denser, not
    /// longer. With zero the loop does not run and the track stays empty.
    /// </summary>
    public static void Build(Runtime rt, ShadowQuality shadows = ShadowQuality.Soft, int boxes = 24)
    {
        var w = rt.World;
        var settings = rt.RenderSettings;
        settings.ShadowQuality = shadows;
        // The track's far end is at z = 90, 99 units ahead of the camera along z and so beyond
        // FogEnd; with fog on, it fades out instead of ending in a hard edge.
        settings.FogStart = 25;
        settings.FogEnd = 90;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 7, -9);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        cam.AddComponent<Camera>(c => c.FieldOfView = 60);
        w.Add(cam);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAnglesWorld = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
        w.Add(sun);

        // Integer division makes x / 32 and y / 32 either 0 or 1, giving two by two squares: pixel
        // (40, 10) sums to 1, which is odd, and takes the darker colour.
        var checker = Texture.Generate(64, 64, (x, y) => ((x / 32) + (y / 32)) % 2 == 0 ? Color.FromHex("#F7F4EE") : Color.FromHex("#DCD6CA"), "Checker");
        var track = new SceneObject("Track");
        track.Transform.Position = new Vector3(0, 0, 40);
        track.Transform.LocalScale = new Vector3(10, 1, 100);
        track.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            // The 5 to 50 ratio follows the track's 10 to 100 scale, which keeps the checks square
            // on its top; change one with the other.
            r.SharedMaterial = new Material("Track", Color.White, checker) { TextureScale = new Vector2(5, 50) };
        });
        w.Add(track);

        var primary = new Material("Primary", Color.FromHex("#FF5A5F"));
        var secondary = new Material("Secondary", Color.FromHex("#2EC4B6"));
        // The fixed seed keeps pictures comparable between runs. Each obstacle takes six numbers
        // in a set order (three for size, two for position, one for the turn), so adding, dropping
        // or moving a draw changes the obstacles after it.
        var rnd = new Random(7);
        for (var i = 0; i < boxes; i++)
        {
            var o = new SceneObject("Obstacle" + i) { Tag = "Obstacle" };
            var size = new Vector3(0.6f + (float)rnd.NextDouble() * 1.6f, 0.6f + (float)rnd.NextDouble() * 1.2f, 0.6f + (float)rnd.NextDouble());
            // The track's top lies at y = 0.5, so adding half the height rests the obstacle on it;
            // x stays within 4 of the middle, on a track that reaches 5 to each side.
            o.Transform.Position = new Vector3(-4 + (float)rnd.NextDouble() * 8, 0.5f + size.Y / 2, 4 + i * (80f / boxes) + (float)rnd.NextDouble() * 2);
            o.Transform.LocalScale = size;
            o.Transform.Rotate(Vector3.UnitY, (float)rnd.NextDouble() * 40 - 20);
            var isCylinder = i % 5 == 2;
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = isCylinder ? Mesh.Cylinder : Mesh.Box;
                // The lambda reads i itself, one variable shared by the whole loop, so the right
                // material depends on the lambda running before i moves on. isCylinder, declared
                // inside the body, is separate for each pass.
                r.SharedMaterial = i % 3 == 0 ? secondary : primary;
            });
            // Cylinders drop the random width and depth, and take half of size.Y as their scale: a
            // mesh two units tall then stands size.Y high, which is the height the position above
            // was worked out for. A size.Y of 1.2 gives a scale of 0.6.
            if (isCylinder) o.Transform.LocalScale = new Vector3(1, size.Y / 2, 1);
            w.Add(o);
        }

        var ball = new SceneObject("Ball") { Tag = "Ball" };
        ball.Transform.Position = new Vector3(0.5f, 1f, 1f);
        ball.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = new Material("Ball", Color.FromHex("#FFC93C")); });
        ball.AddComponent<TrailRenderer>(t => { t.Time = 0.6f; t.StartWidth = 0.8f; t.Color = Color.FromHex("#FFC93C").WithAlpha(0.7f); });
        ball.AddComponent<BallMover>();
        w.Add(ball);

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-2.5f, 1f, 5f);
        // At 60 sparks a second living 0.9 seconds, about 54 are alive at once. Gravity takes 5.4
        // off the upward speed in that time, more than the starting 4, so they curve back down
        // while fading.
        sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.EmissionRate = 60; p.Lifetime = 0.9f; p.StartSpeed = 4; p.StartSize = 0.35f; p.EndSize = 0.05f;
            p.StartColor = Color.FromHex("#FFF3B0"); p.EndColor = Color.FromHex("#FF7B00").WithAlpha(0); p.Gravity = new Vector3(0, -6, 0);
            p.ConeAngle = 35; p.PlayOnAwake = true;
        });
        w.Add(sparks);

        BuildInterface(w, 20);
    }

    /// <summary>
    /// The elements argument is a target count without the canvas: eleven fixed elements are built
    /// whatever it says, and dots make up the rest. Build's 20 gives nine dots; 11 or less gives
    /// none. Keep made in step when adding a fixed element.
    /// </summary>
    public static void BuildInterface(World w, int elements)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        w.Add(canvas);
        var made = 0;
        var score = Scenarios.Element("Score", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 160));
        score.AddComponent<UiText>(t => { t.Text = "128"; t.FontSize = 140; t.Bold = true; t.OutlineWidth = 5; t.OutlineColor = Color.FromHex("#1D3557"); });
        made++;
        var bar = Scenarios.Element("Progress", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(760, 44));
        bar.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#1D3557").WithAlpha(0.35f); i.CornerRadius = 22; });
        // Anchored to the whole bar, so the negative size is an inset of 6 on each side: 760 by 44
        // becomes 748 by 32, and the radius of 16 is again half the height.
        var fill = Scenarios.Element("Fill", bar, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12));
        fill.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#FFC93C"); i.CornerRadius = 16; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.62f; });
        var level = Scenarios.Element("Level", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(600, 70));
        level.AddComponent<UiText>(t => { t.Text = "LEVEL 7"; t.FontSize = 52; t.Bold = true; t.Color = Color.FromHex("#1D3557"); });
        made += 3;

        var coins = Scenarios.Element("Coins", canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -60), new Vector2(260, 90));
        coins.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#1D3557").WithAlpha(0.55f); i.CornerRadius = 45; });
        var coinIcon = Scenarios.Element("CoinIcon", coins, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(62, 62));
        coinIcon.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#FFC93C"); i.CornerRadius = 31; });
        // Stretched over the 260-wide parent, less 80 and moved right by 30, the text runs from 70
        // to 250 and so leaves the left end to the icon.
        var coinText = Scenarios.Element("CoinText", coins, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(-80, 0));
        coinText.AddComponent<UiText>(t => { t.Text = "2,450"; t.FontSize = 48; t.Bold = true; });
        made += 3;

        var timer = Scenarios.Element("Timer", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -50), new Vector2(110, 110));
        timer.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#2EC4B6"); i.CornerRadius = 55; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.7f; });
        made++;

        var button = Scenarios.Element("PlayButton", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(520, 150));
        button.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#FF5A5F"); i.CornerRadius = 75; });
        button.AddComponent<UiButton>();
        var label = Scenarios.Element("PlayLabel", button, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.AddComponent<UiText>(t => { t.Text = "TAP TO PLAY"; t.FontSize = 60; t.Bold = true; });
        button.AddComponent<ScaleTween>(s => { s.From = Vector3.One; s.To = new Vector3(1.06f); s.Duration = 0.6f; s.Loops = -1; s.PingPong = true; s.PlayOnStart = true; });
        made += 2;

        var hint = Scenarios.Element("Hint", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(900, 60));
        hint.AddComponent<UiText>(t => { t.Text = "Slide to steer the ball"; t.FontSize = 40; t.Color = Color.White.WithAlpha(0.9f); t.OutlineWidth = 2; t.OutlineColor = Color.FromHex("#1D3557").WithAlpha(0.6f); });
        made++;
        for (var i = made; i < elements; i++)
        {
            // Dots sit 40 apart around the bottom centre. With nine, i - made runs from 0 to 8 and
            // 4.5 is taken off, placing them from -180 to 140; the 2f keeps that half from being
            // cut to 4.
            var dot = Scenarios.Element("Dot" + i, canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - made - (elements - made) / 2f) * 40, 40), new Vector2(20, 20));
            dot.AddComponent<UiImage>(img => { img.Color = Color.White.WithAlpha(0.6f); img.CornerRadius = 10; });
        }
    }

    /// <summary>Weaves the ball along the track so the trail shows.</summary>
    public sealed class BallMover : Component, IUpdatable
    {
        public void Update()
        {
            // The position is worked out afresh from the clock, not added to, so it does not
            // depend on frame length and replaces the position set in Build. The ball starts at
            // (0, 1, 1), swings 1.5 to each side about every 1.6 seconds and moves 2 units a
            // second along z with no end stop.
            var t = World.Clock.Time;
            Transform.Position = new Vector3(MathF.Sin(t * 4f) * 1.5f, 1f, 1f + t * 2f);
        }
    }
}
