/*
 * Assembles the bonus round in one pass: camera, light, sound, game controller, floor, hole,
 * blocks, pit and panels. HoleRound is the centre of the wiring. It receives the camera's body and
 * the track's end when it is added, the pit gets a reference back to it, and BuildInterface gives
 * it the texts and panels and binds the buttons to its methods. The camera therefore has to come
 * before the round and the hole, and the round before the pit and the interface. Block positions
 * are drawn at random, so each build lays out a new track.
 */
using System.Numerics;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Device;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.LevelObjects;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Services;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>
/// Builds the bonus round: a long floor with rows of blocks in the player's colour theme, a hole the
/// finger steers, a pit under the floor that counts what falls in, and its three panels.
/// </summary>
internal static class HoleRoundScene
{
    public const string Name = HoleRound.SceneName;
    private const float TrackEnd = 90f;
    /// <summary>
    /// The hole starts at z = 11, which leaves 11 units of empty floor before the first row.
    /// </summary>
    private const float FirstRow = 22f;
    private const float RowGap = 2.6f;

    public static void Build(SceneBuilder b, GameContent content)
    {
        // A saved index outside the list falls back to the nearest theme. At least one theme is
        // required, since Clamp throws when its upper bound is below its lower one.
        var theme = content.Themes[Math.Clamp(Keeper.GetColorIndexPref(), 0, content.Themes.Count - 1)];

        var cam = b.Create("Main Camera", new Vector3(0f, 11f, -2f));
        cam.Tag = Camera.MainCameraTag;
        cam.Layer = Layers.Camera;
        cam.Transform.LocalEulerAngles = new Vector3(48f, 0f, 0f);
        b.Create("NoFlourish", cam);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 58f; c.Far = 160f; c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = theme.Sky; });
        // Kinematic and without gravity, so physics does not push or drop the camera; the round
        // gets this body as CameraBody.
        var cameraBody = cam.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });

        var sun = b.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, -32f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Color = new Color(1f, 0.97f, 0.92f); l.Intensity = 1.05f; l.AmbientColor = new Color(0.46f, 0.5f, 0.58f); });

        var sound = b.Create("SoundManager");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<AudioSource>();
        var clips = content.Sounds;
        // Four of the seven clips are set. A sound newly used in this round has to be assigned
        // here first.
        sound.AddComponent<SoundManager>(s => { s.Btn_Click = clips.Btn_Click; s.Obj_Get = clips.Obj_Get; s.Win = clips.Win; s.Loose2 = clips.Loose2; });

        // The hole's round needs the game controller's flags; this one has no ball and no panels.
        var manager = b.Create("GameManager");
        manager.AddComponent<GameManager>();

        // The floor is only drawn: blocks the hole takes fall through it out of sight.
        var floor = b.Create("Floor", new Vector3(0f, -0.25f, TrackEnd / 2f + 10f));
        // The floor is 150 long around z = 55, so it runs from -20 to 130, past both the camera
        // and the last blocks. Half its thickness of 0.5 equals its depth of 0.25, which puts its
        // top at y = 0, the height the hole and the blocks are placed by.
        floor.Transform.LocalScale = new Vector3(8f, 0.5f, TrackEnd + 60f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("HoleFloor", theme.Platform); r.CastShadows = false; });
        foreach (var side in new[] { -1f, 1f })
        {
            // An edge 0.3 wide centred at 4.15 begins at x = 4, exactly where the floor of width 8
            // ends.
            var edge = b.Create("Edge", new Vector3(side * 4.15f, 0f, TrackEnd / 2f + 10f));
            edge.Transform.LocalScale = new Vector3(0.3f, 0.6f, TrackEnd + 60f);
            edge.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("HoleEdge", theme.Secondary); });
        }

        // Added before the pit and the interface, which both need the component to point at.
        var round = manager.AddComponent<HoleRound>(r => { r.CameraBody = cameraBody; r.TrackEnd = TrackEnd; });
        BuildHole(b, cam);
        BuildBlocks(b, theme);
        // The pit spans y from -3.5 to -2.5 and z from -60 to 150, and is 30 wide against the
        // floor's 8, so blocks that drift while falling still meet it. As a trigger it detects
        // them without stopping them.
        var pit = b.Create("Pit", new Vector3(0f, -3f, TrackEnd / 2f));
        pit.Layer = Layers.Trigger;
        pit.AddComponent<BoxCollider>(c => { c.Size = new Vector3(30f, 1f, TrackEnd + 120f); c.IsTrigger = true; });
        pit.AddComponent<HoleRoundPit>(p => p.Round = round);

        BuildInterface(b, round);
    }

    private static void BuildHole(SceneBuilder b, SceneObject cam)
    {
        // Taken from the camera's position, so the camera must be placed first: -2 + 13 puts the
        // hole at z = 11.
        var hole = b.Create("Hole", new Vector3(0f, 0f, cam.Transform.Position.Z + 13f));
        hole.Tag = "Hole";
        hole.Layer = Layers.Trigger;
        // The trigger reaches from y = -0.4 to 1.6 and so encloses the full height of a block,
        // which stands from 0 to 0.7.
        hole.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.9f, 2f, 1.9f); c.Center = new Vector3(0f, 0.6f, 0f); c.IsTrigger = true; });
        // The hole is only a picture: two flat discs on an unbroken floor. The rim is wider and
        // the mouth lies slightly higher, 0.012 against 0.005, so the mouth is not hidden by the
        // rim and neither sinks into the floor.
        var rim = b.Create("Rim", hole);
        rim.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        rim.Transform.LocalScale = new Vector3(2.5f, 0.005f, 2.5f);
        rim.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = new Material("HoleRim", new Color(0.18f, 0.18f, 0.22f)); r.CastShadows = false; });
        var mouth = b.Create("Mouth", hole);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
        mouth.Transform.LocalScale = new Vector3(2.2f, 0.005f, 2.2f);
        mouth.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = new Material("HoleMouth", new Color(0.02f, 0.02f, 0.03f)); r.CastShadows = false; });
        hole.AddComponent<HoleController>();
    }

    /// <summary>Rows of bright blocks with a few dark ones among them, never a row the hole cannot pass.</summary>
    private static void BuildBlocks(SceneBuilder b, GameContent.Theme theme)
    {
        var bright = new Material("HoleBright", theme.Primary);
        var dark = new Material("HoleDark", theme.Secondary);
        var row = 0;
        // Rows continue 10 units past TrackEnd, about thirty in all, so the track does not look
        // empty as the end comes near.
        for (var z = FirstRow; z < TrackEnd + 10f; z += RowGap, row++)
        {
            // A cluster of bright blocks somewhere across the track; dark blocks only in later rows, at most two.
            var centre = RandomSource.Range(-2, 3) * 1.1f;
            // The upper bound is exclusive: two to four blocks, around a centre between -2.2 and
            // 2.2.
            var count = RandomSource.Range(2, 5);
            for (var i = 0; i < count; i++)
            {
                // Spreads the blocks evenly about the centre, 0.85 apart for a width of 0.7. With
                // centre 2.2 and four blocks the x values are 0.925, 1.775, 2.625 and 3.475; the
                // last is clamped to 3.4, which keeps its side at 3.75, inside the floor's edge at
                // 4.
                var x = Math.Clamp(centre + (i - (count - 1) / 2f) * 0.85f, -3.4f, 3.4f);
                // A height of 0.35 is half a block, so it rests on the floor. The random 0, 0.3 or
                // 0.6 in z keeps the row from being a straight line.
                Block(b, bright, new Vector3(x, 0.35f, z + RandomSource.Range(0, 3) * 0.3f), deadly: false);
            }
            // Rows 0 to 2 hold bright blocks only. The loop header still advances z and row after
            // the continue.
            if (row < 3) continue;
            var darkCount = RandomSource.Range(0, 3);
            for (var i = 0; i < darkCount; i++)
            {
                // Dark blocks go to the side away from the bright cluster, and to the right when
                // the cluster is in the middle. They stand at 1.2 and 2.5 from the centre line, so
                // the other half of the track stays free of them.
                var side = centre > 0f ? -1f : 1f;
                var x = side * (1.2f + i * 1.3f);
                // Set 1.2 beyond the row's start, short of the next row at 2.6. The clamp would
                // first matter for a third dark block, at 3.8.
                Block(b, dark, new Vector3(Math.Clamp(x, -3.4f, 3.4f), 0.35f, z + 1.2f), deadly: true);
            }
        }
    }

    private static void Block(SceneBuilder b, Material material, Vector3 at, bool deadly)
    {
        var block = b.Create(deadly ? "DarkBlock" : "BrightBlock", at);
        block.Tag = "Obstacle";
        block.Layer = Layers.Obstacle;
        block.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        block.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; });
        // The collider's unit size is scaled by the block's 0.7, so it matches the drawn box.
        block.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        block.AddComponent<ObstacleController_Demo>();
        // This flag is what tells a dark block from a bright one in play; the material and the
        // name only show it.
        block.AddComponent<HoleRoundBlock>(h => h.Deadly = deadly);
    }

    private static void BuildInterface(SceneBuilder b, HoleRound round)
    {
        var canvas = b.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0f);

        var play = Panel(canvas, "PlayPanel");
        round.ScoreText = Text(play, "Score", "0", top, new Vector2(0f, -300f), new Vector2(600f, 150f), 120f, Paper, outline: 5f);
        round.CoinsText = Text(play, "Coins", "+0 coins", top, new Vector2(0f, -400f), new Vector2(600f, 70f), 48f, Paper, bold: false, outline: 3f);
        var bar = Image(play, "Track", top, new Vector2(0f, -170f), new Vector2(620f, 34f), new Color(1f, 1f, 1f, 0.35f), 17f);
        // The fill has the full size of the track from the start; progress shows through
        // FillAmount, which begins at 0, and not through a change of width.
        var fill = Image(bar.Object, "Fill", centre, Vector2.Zero, new Vector2(620f, 34f), Paper, 17f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        round.ProgressFill = fill;
        round.PlayPanel = play;

        var intro = Panel(canvas, "IntroPanel", new Color(0.08f, 0.09f, 0.16f, 0.35f));
        var tap = Fill(intro, "TapArea");
        // Invisible, yet a raycast target, so a tap anywhere on the intro starts the round. It is
        // made first so that the BACK button lies over it and gets its own taps.
        tap.AddComponent<UiImage>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        var begin = tap.AddComponent<UiButton>(u => u.FocusFirst = true);
        begin.Bind(round, nameof(HoleRound.Begin));
        Text(intro, "Title", "HOLE BONUS", centre, new Vector2(0f, 330f), new Vector2(1000f, 160f), 120f, Paper, outline: 7f);
        Text(intro, "Rule", "Steer the hole: swallow the bright blocks,", centre, new Vector2(0f, 170f), new Vector2(1000f, 80f), 48f, Paper, bold: false, outline: 3f);
        // The rate is fixed text and has to be kept in step with what HoleRound pays.
        Text(intro, "Rule2", "never a dark one. Ten bright blocks make a coin.", centre, new Vector2(0f, 100f), new Vector2(1000f, 80f), 48f, Paper, bold: false, outline: 3f);
        var caption = Text(intro, "Caption", "TAP TO START", bottom, new Vector2(0f, 520f), new Vector2(1000f, 140f), 92f, Paper, outline: 6f);
        // The focused button is a clear area over the whole panel, so its focus mark is shown on
        // the caption instead.
        begin.FocusShownOn = caption.GetComponent<UiRect>();
        caption.Object.AddComponent<ScaleTween>(t => { t.From = Vector3.One; t.To = new Vector3(1.08f, 1.08f, 1f); t.Duration = 0.6f; t.Loops = -1; t.PingPong = true; t.PlayOnStart = true; });
        Button(intro, "Back", "BACK", new Vector2(0f, 1f), new Vector2(170f, -310f), new Vector2(280f, 110f), Dim, round, nameof(HoleRound.BackToPlay), 56f);
        round.IntroPanel = intro;

        var result = Panel(canvas, "ResultPanel", Dim);
        Modal(result, passesBack: true);
        var card = Image(result, "Card", centre, new Vector2(0f, 40f), new Vector2(860f, 820f), new Color(1f, 1f, 1f, 0.96f), 60f).Object;
        round.ResultTitle = Text(card, "Title", "ROUND OVER", top, new Vector2(0f, -120f), new Vector2(800f, 110f), 80f, Ink);
        // The result and best lines stay blank until the round fills them in through these
        // references.
        round.ResultText = Text(card, "Result", "", centre, new Vector2(0f, 110f), new Vector2(800f, 90f), 60f, Ink);
        round.BestText = Text(card, "Best", "", centre, new Vector2(0f, 10f), new Vector2(800f, 80f), 46f, Ink.WithAlpha(0.7f), bold: false);
        Button(card, "Again", "AGAIN", bottom, new Vector2(0f, 270f), new Vector2(520f, 140f), Good, round, nameof(HoleRound.PlayAgain), 64f);
        Button(card, "Back", "BACK", bottom, new Vector2(0f, 110f), new Vector2(520f, 120f), Dim, round, nameof(HoleRound.BackToPlay), 56f);
        round.ResultPanel = result;
    }
}
