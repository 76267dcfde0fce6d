using System.Numerics;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.LevelObjects;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Scenes;

/// <summary>Builds "PlayScene": camera rig, light, ground, track zones, finish line, controllers and the interface.</summary>
internal static class PlayScene
{
    /// <summary>
    /// Borrowed from GameManager, so the name of this scene and the name the manager holds cannot
    /// drift apart.
    /// </summary>
    public const string Name = GameManager.PlaySceneName;

    public static void Build(SceneBuilder b, GameContent content)
    {
        var themes = content.Themes;
        var primary = themes.Select((t, i) => new Material($"Primary{i}", t.Primary)).ToArray();
        var secondary = themes.Select((t, i) => new Material($"Secondary{i}", t.Secondary)).ToArray();
        var platform = themes.Select((t, i) => new Material($"Platform{i}", t.Platform)).ToArray();
        var sky = themes.Select(t => t.Sky).ToArray();

        // The supervisor goes first so that every themed object finds it when it starts.
        var supervisorObject = b.Create("Supervisor");
        var supervisor = supervisorObject.AddComponent<Supervisor>(s =>
        {
            s.primaryMaterial = primary;
            s.secondaryMaterial = secondary;
            s.platformMaterials = platform;
            s.skyBoxColors = sky;
        });

        var framing = BuildCamera(b, content);
        BuildLight(b);
        var texturePlane = BuildGround(b, platform, content);
        var finish = BuildFinishLine(b, content);
        var zones = BuildTrackZones(b);

        var soundObject = b.Create("SoundManager");
        soundObject.AddComponent<AudioSource>();
        soundObject.AddComponent<AudioSource>();
        var clips = content.Sounds;
        soundObject.AddComponent<SoundManager>(s =>
        {
            s.Btn_Click = clips.Btn_Click;
            s.Obj_Get = clips.Obj_Get;
            s.Clapping = clips.Clapping;
            s.Win = clips.Win;
            s.Loose1 = clips.Loose1;
            s.Loose2 = clips.Loose2;
            s.Rate = clips.Rate;
        });

        var trail = b.Create("BallTrail");
        trail.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.35f;
            t.StartWidth = 0.8f;
            t.EndWidth = 0f;
            t.Color = new Color(1f, 1f, 1f, 0.45f);
        });
        supervisor.trail = trail;
        BuildRecords(b);

        var managerObject = b.Create("GameManager");
        var gm = managerObject.AddComponent<GameManager>(g =>
        {
            g.All_Players = content.BallTemplate;
            g.Ball_Fractor = content.BrokenBallTemplate;
        });

        var spawnerObject = b.Create("PrefabSpawner");
        spawnerObject.AddComponent<PrefabSpawner>(p =>
        {
            p.FinishLine = finish;
            p.Platform_Prefabs = content.Platforms.ToArray();
            p.Level_No_Prefabs = content.Digits.ToArray();
        });

        var shake = b.Create("TraumaInducer", new Vector3(0f, 1f, 10f));
        shake.AddComponent<TraumaInducer>(t => { t.Delay = 0.05f; t.MaximumStress = 0.6f; t.Range = 45f; });
        shake.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Lifetime = 0.9f;
            p.StartSpeed = 6f;
            p.StartSize = 0.35f;
            p.EndSize = 0f;
            p.StartColor = new Color(1f, 0.95f, 0.8f, 1f);
            p.EndColor = new Color(1f, 0.6f, 0.3f, 0f);
            p.Gravity = new Vector3(0f, -9f, 0f);
            p.Duration = 0.08f;
            p.EmissionRate = 500f;
            p.Shape = ParticleShape.Sphere;
        });
        shake.AddComponent<ShakeFollowsBall>();

        PlayInterface.Build(b, gm, supervisor, zones.Score, content);
        framing.Covering = PlayInterface.RunCovering(gm);
        CoinsInterface.Build(b, gm, supervisor, texturePlane, content);
    }

    /// <summary>The run's timer and path, and the ghost of the level's fastest win.</summary>
    private static void BuildRecords(SceneBuilder b)
    {
        b.Create("LevelRun").AddComponent<Records.LevelRunRecorder>();
        var ghost = b.Create("Ghost");
        var body = b.Create("Body", ghost);
        body.Transform.LocalScale = new Vector3(BallTemplates.Radius * 2f);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = new Material("Ghost", Records.GhostLook.Colour);
            // A ghost touches nothing and throws no shadow: only the real ball is in the world.
            r.CastShadows = false;
            r.ReceiveShadows = false;
        });
        ghost.AddComponent<Records.GhostBall>(g => g.Body = body);
    }

    private static TrackFraming BuildCamera(SceneBuilder b, GameContent content)
    {
        // 8.5 units behind the ball's start, looking down at 44 degrees: the ball sits below the
        // middle of the view at its cruising lead and stays well clear of the bottom edge when the camera
        // catches up with it against a stack (lead 4.9); the track ahead is clear of the top bar.
        var cam = b.Create("Main Camera", new Vector3(0f, 12f, BallTemplates.StartPosition.Z - 8.5f));
        cam.Tag = "MainCamera";
        cam.Layer = Layers.Camera;
        cam.Transform.LocalEulerAngles = new Vector3(44f, 0f, 0f);
        // The first child is the extra flourish that only machines with memory to spare show.
        var flourish = b.Create("AmbientMotes", cam);
        flourish.Transform.LocalPosition = new Vector3(0f, 0f, 14f);
        flourish.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = true;
            p.Looping = true;
            p.EmissionRate = 14f;
            p.Lifetime = 4f;
            p.StartSpeed = 0.4f;
            p.StartSize = 0.12f;
            p.EndSize = 0f;
            p.StartColor = new Color(1f, 1f, 1f, 0.55f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.Gravity = new Vector3(0f, 0.15f, 0f);
            p.ShapeRadius = 9f;
        });
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 64f;
            c.Near = 0.3f;
            c.Far = 220f;
            c.ClearMode = CameraClearMode.Skybox;
        });
        cam.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        cam.AddComponent<CameraHandler>(h => h.enableEndGameMovements = true);
        var framing = cam.AddComponent<TrackFraming>();
        cam.AddComponent<StressReceiver>(s => { s.allow = false; s.someNumber = 22f; });
        _ = content;
        return framing;
    }

    private static void BuildLight(SceneBuilder b)
    {
        var sun = b.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, -32f, 0f);
        // A floor facing up gets the ambient plus the sun at 55 degrees (0.82 of its strength): together
        // about 1, so the top faces show the palette's own colours and the sides fall into shade.
        sun.AddComponent<DirectionalLight>(l =>
        {
            // Worked for red: 1 x 0.72 x 0.82 is 0.59, plus 0.41 ambient gives 1.00. Green and
            // blue also come to about 1, because the bluer ambient makes up for the warmer sun.
            // Raising either light alone would push the top faces past the palette's colours.
            l.Color = new Color(1f, 0.98f, 0.95f);
            l.Intensity = 0.72f;
            l.AmbientColor = new Color(0.41f, 0.42f, 0.45f);
        });
    }

    private static SceneObject BuildGround(SceneBuilder b, Material[] platform, GameContent content)
    {
        // The lead-in ground under the level number, before the first platform at z = 20.
        var ground = b.Create("Ground", new Vector3(0f, 0f, 6f));
        ground.Layer = Layers.Track;
        // The scale sits on the children and not on "Ground", so the plane's small offset below
        // stays in world units.
        var slab = b.Create("Slab", ground);
        // Centred at z = 6 and 28 long, the slab runs from z = -8 to z = 20 and meets the first
        // platform without a gap. The same 28 appears in the plane's scale and its texture repeat,
        // so all three must change together.
        slab.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, 28f);
        var slabRenderer = slab.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = platform[0]; r.CastShadows = false; });
        slab.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        slab.Layer = Layers.Track;
        var plane = b.Create("TexturePlane", ground);
        // The slab's top is at 0.5; the extra 0.002 keeps the two surfaces from flickering through
        // each other.
        plane.Transform.LocalPosition = new Vector3(0f, 0.502f, 0f);
        plane.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, 28f);
        var planeRenderer = plane.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GameMeshes.UnitPlane;
            r.SharedMaterial = new Material("GroundTexture", Color.White) { TextureScale = GroundTile.Repeats(TrackGeometry.HalfWidth * 2f, 28f) };
            r.CastShadows = false;
        });
        plane.AddComponent<TestTemp>();
        ground.AddComponent<ChangeMaterial>(c =>
        {
            c.Ground_Mats_Renderer = new[] { slabRenderer };
            c.planeMesh = planeRenderer;
            c.allTextures = content.ShopTextures.ToArray();
        });
        return plane;
    }

    private static SceneObject BuildFinishLine(SceneBuilder b, GameContent content)
    {
        // The band, arch and run-out are placed relative to this object, so moving it carries them
        // along.
        var finish = b.Create("FinishLine", new Vector3(0f, 0.5f, 60f));
        finish.Tag = "FinishLine";
        finish.Layer = Layers.Trigger;
        // Covers the track's width and reaches from the object's own height to 4 above it. As a
        // trigger it reports the contact without stopping the ball.
        finish.AddComponent<BoxCollider>(c => { c.Size = new Vector3(TrackGeometry.HalfWidth * 2f, 4f, 1f); c.Center = new Vector3(0f, 2f, 0f); c.IsTrigger = true; });

        var chequer = content.FinishTexture;
        // The band is child 0 and the arch child 1. A new child must not be added ahead of the
        // celebration, which counts on being children 2 and 3.
        var band = b.Create("Band", finish);
        band.Transform.LocalPosition = new Vector3(0f, 0.51f, 0f);
        band.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, 1.6f);
        band.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GameMeshes.UnitPlane;
            r.SharedMaterial = new Material("Finish", Color.White, chequer);
            r.CastShadows = false;
        });
        var arch = b.Create("Arch", finish);
        foreach (var side in new[] { -1f, 1f })
        {
            var post = b.Create(side < 0 ? "PostLeft" : "PostRight", arch);
            // Scaled by 2.5 the cylinder is 5 tall, so centred at 2.5 it stands from 0 to 5, the
            // height at which the banner is centred.
            post.Transform.LocalPosition = new Vector3(5.3f * side, 2.5f, 0f);
            post.Transform.LocalScale = new Vector3(0.35f, 2.5f, 0.35f); // the stock cylinder is two units tall
            post.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = new Material("Post", Color.FromHex("#F4F1DE")); });
        }
        var banner = b.Create("Banner", arch);
        banner.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        banner.Transform.LocalScale = new Vector3(10.9f, 0.9f, 0.25f);
        banner.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("Banner", Color.White, chequer); });

        // Children 2 and 3: the celebration, shown when the level is won.
        FinishCelebration.Build(b, finish);

        // The run-out: the finish line stands past the last platform, so the ball needs ground to reach it.
        var runOut = b.Create("RunOut", finish);
        runOut.Layer = Layers.Track;
        // Centred 2.5 past the line and 21 long, the run-out begins 8 units before the line and
        // ends 13 beyond it. Half its thickness is 0.5, so its top is level with the finish
        // object's origin.
        runOut.Transform.LocalPosition = new Vector3(0f, -0.5f, 2.5f);
        runOut.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, 21f);
        runOut.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("RunOut", Color.FromHex("#E9E4D4")); r.CastShadows = false; });
        runOut.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Friction = 0.6f; });
        // Cannot be null: the renderer was added to this same object just above.
        var runOutRenderer = runOut.GetComponent<MeshRenderer>()!;
        runOut.AddComponent<ChangeMaterial>(c => c.Ground_Mats_Renderer = new[] { runOutRenderer });
        return finish;
    }

    /// <summary>
    /// Carries out only the zone that another builder needs; the edges and the removal zone work
    /// through their own components.
    /// </summary>
    private sealed record Zones(SceneObject Score);

    private static Zones BuildTrackZones(SceneBuilder b)
    {
        // Each zone is centred at 2400 / 2 - 20 = 1180, so it runs from z = -20 to z = 2380. A
        // track longer than that would leave the zones behind.
        const float length = 2400f;
        foreach (var side in new[] { -1f, 1f })
        {
            // From 0.2 inside the rim outwards: a loose block shoved or turned that far over is going over the
            // edge, so it drops at once instead of resting there, tilted, against the ball.
            var edge = b.Create(side < 0 ? "BoundaryLeft" : "BoundaryRight", new Vector3(5.15f * side, 1f, length * 0.5f - 20f));
            edge.Layer = Layers.Trigger;
            // Centred 5.15 out and 0.7 wide, each edge covers 4.8 to 5.5 from the middle, and y
            // from -1 to 3.
            edge.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.7f, 4f, length); c.IsTrigger = true; });
            edge.AddComponent<Boundary_Collider>();
        }
        // Spans y from -4.75 to -3.25, under the track and above the removal zone, so a falling
        // object meets it first. No behaviour is attached here; the object is returned for
        // PlayInterface.
        var score = b.Create("ScoreZone", new Vector3(0f, -4f, length * 0.5f - 20f));
        score.Layer = Layers.Trigger;
        score.AddComponent<BoxCollider>(c => { c.Size = new Vector3(40f, 1.5f, length); c.IsTrigger = true; });

        // Its top is at y = -15, well below the score zone, so an object can be counted before it
        // is removed. At 80 wide against 40, it also catches what flies out past the score zone.
        var removal = b.Create("RemovalZone", new Vector3(0f, -16f, length * 0.5f - 20f));
        removal.Layer = Layers.Trigger;
        removal.AddComponent<BoxCollider>(c => { c.Size = new Vector3(80f, 2f, length); c.IsTrigger = true; });
        removal.AddComponent<ObjectDestroyer>();
        return new Zones(score);
    }
}
