/*
 * Wraps content definitions in templates, each a name and a delegate that builds a new tree of
 * scene objects when it is called. A platform is laid out in its own coordinates, with the floor's
 * top at y 0 and z running from 0 to EndZ. Obstacles are built before stoppers, because a stopper
 * picks its target by index from the obstacle list. Digits are simpler trees of flat boxes without
 * colliders. The static materials at the end are shared by the trees that use them.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.LevelObjects;
using Quillfern.Levels;
using Quillfern.Look;

namespace Quillfern.Scenes;

/// <summary>Turns the platform and digit definitions of the content files into templates.</summary>
internal static class PlatformFactory
{
    /// <summary>
    /// The mass of a pushable block the size of a 0.9 cube; BuildObstacle scales it by volume.
    /// </summary>
    public const float PrimaryMass = 0.9f;

    /// <summary>
    /// Nothing is built here. The delegate keeps the definition, and the trees it makes share the
    /// given materials and texture array.
    /// </summary>
    public static Template Platform(PlatformTemplateDefinition def, Material floorFallback, Material stopperMaterial, Texture[] shopTextures) =>
        new(def.Name, () => BuildPlatform(def, floorFallback, stopperMaterial, shopTextures));

    private static SceneObject BuildPlatform(PlatformTemplateDefinition def, Material floorFallback, Material stopperMaterial, Texture[] shopTextures)
    {
        var root = new SceneObject(def.Name) { Layer = Layers.Track };
        var length = def.EndZ;

        // One unit thick and centred at -0.5, so its top is at y 0. Centring z on half the length
        // makes it run from the platform's origin to EndZ: a length of 20 puts the centre at 10.
        var floor = SceneObject.Create("Floor", new Vector3(0f, -0.5f, length * 0.5f), root);
        floor.Layer = Layers.Track;
        floor.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, length);
        var floorRenderer = floor.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = floorFallback; r.CastShadows = false; }); // nothing lies under a floor to shade
        floor.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Friction = 0.6f; });

        // A thin seam where two platforms meet, so the track reads as pieces.
        var seam = SceneObject.Create("Seam", new Vector3(0f, 0.004f, 0.06f), root);
        // 0.12 deep and centred at z 0.06, so the seam starts exactly at the platform's near edge.
        seam.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, 0.12f);
        seam.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GameMeshes.UnitPlane;
            r.SharedMaterial = SeamMaterial;
            r.CastShadows = false;
        });

        // The flat layers are kept apart by small heights above the floor: this plane at 0.003,
        // the seam at 0.004 and the pull-down marks at 0.006. At equal heights they would flicker
        // through one another.
        var plane = SceneObject.Create("TexturePlane", new Vector3(0f, 0.003f, length * 0.5f), root);
        plane.Transform.LocalScale = new Vector3(TrackGeometry.HalfWidth * 2f, 1f, length);
        var planeRenderer = plane.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GameMeshes.UnitPlane;
            // Each platform gets a material of its own because the repeat count depends on its
            // length; a shared one could hold only one platform's scale.
            r.SharedMaterial = new Material("PlatformTexture", Color.White) { TextureScale = GroundTile.Repeats(TrackGeometry.HalfWidth * 2f, length) };
            r.CastShadows = false;
        });
        root.AddComponent<ChangeMaterial>(c =>
        {
            c.Ground_Mats_Renderer = new[] { floorRenderer };
            c.planeMesh = planeRenderer;
            c.allTextures = shopTextures;
        });

        SceneObject.Create("end", new Vector3(0f, 0f, length), root);

        // Kept in the order of def.Obstacles, since the stoppers' TargetIndex counts into this
        // list.
        var obstacles = new List<SceneObject>();
        for (var i = 0; i < def.Obstacles.Count; i++)
            obstacles.Add(BuildObstacle(root, def.Obstacles[i], i));

        for (var i = 0; i < def.PullDowns.Count; i++)
        {
            var p = def.PullDowns[i];
            var zone = SceneObject.Create($"PullDown{i}", p.Position, root);
            zone.Layer = Layers.Trigger;
            // The size goes into the collider and the zone's scale stays at one, so the mark
            // beneath it can be sized and placed in plain platform units.
            zone.AddComponent<BoxCollider>(c => { c.Size = p.Size; c.IsTrigger = true; });
            zone.AddComponent<Force_Down_Obstacle>(f => { f.force_value = p.ForceValue; f._is_trigger_ture = p.MakesTrigger; });
            // A dark mouth on the floor shows where the pull is.
            var mark = SceneObject.Create("Mark", new Vector3(0f, 0.006f - p.Position.Y, 0f), zone);
            mark.Transform.LocalScale = new Vector3(p.Size.X, 1f, p.Size.Z);
            mark.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.UnitPlane; r.SharedMaterial = HoleMaterial; r.CastShadows = false; });
        }

        for (var i = 0; i < def.Stoppers.Count; i++)
        {
            var s = def.Stoppers[i];
            var post = SceneObject.Create($"Stopper{i}", s.Position, root);
            post.Transform.LocalScale = s.Size;
            post.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = stopperMaterial; });
            post.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            // An index outside the list gives a null target instead of an exception. With three
            // obstacles, 0 to 2 are valid, while -1 and 3 give null; the component is added all
            // the same.
            var target = s.TargetIndex >= 0 && s.TargetIndex < obstacles.Count ? obstacles[s.TargetIndex] : null;
            post.AddComponent<ScriptDisabler>(d =>
            {
                d.objectWithRotatorScript = target;
                d.isRotatorY = s.IsRotatorY;
                d.isRotatorZ = s.IsRotatorZ;
                d.isMoveX = s.IsMoveX;
            });
        }
        return root;
    }

    private static SceneObject BuildObstacle(SceneObject root, ObstacleDefinition o, int index)
    {
        var obj = SceneObject.Create(o.Id ?? $"Obstacle{index}", o.Position, root);
        obj.Tag = "Obstacle";
        obj.Layer = Layers.Obstacle;
        obj.Transform.LocalScale = o.Size;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = o.IsPrimary ? PrimaryFallback : SecondaryFallback; });
        obj.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Friction = 0.5f; });
        obj.AddComponent<SetColor>(s => s.isPrimaryObstacle = o.IsPrimary);
        obj.AddComponent<ObstacleController>();
        // Secondary blocks and those that move get their collider but no Rigidbody here.
        if (o.IsPrimary && !o.Moves)
        {
            // Pushable: light enough for the ball to shove, heavy enough to tumble rather than skate.
            obj.AddComponent<Rigidbody>(r =>
            {
                // Mass grows with volume, and 0.729 is the volume of a 0.9 cube. That cube gets
                // 0.9, one twice as long gets 1.8, and a 0.5 cube would fall to a factor of 0.17
                // but is held at 0.3, giving 0.27.
                r.Mass = PrimaryMass * MathF.Max(0.3f, o.Size.X * o.Size.Y * o.Size.Z / 0.729f);
                r.Drag = 0.4f;
                r.AngularDrag = 0.3f;
            });
        }
        // A block may list several movers, and each adds its component. A kind without a case adds
        // nothing.
        foreach (var m in o.Movers)
        {
            switch (m.Kind)
            {
                case MoverKind.RotatorY: obj.AddComponent<RotatorY>(r => r.rotationVelocityY = m.Rate); break;
                case MoverKind.RotatorZ: obj.AddComponent<RotatorZ>(r => r.rotationVelocityZ = m.Rate); break;
                case MoverKind.Rotate: obj.AddComponent<Rotate>(); break;
                // The slide ends are platform-local; platforms stand at world x 0 and y 0.5.
                case MoverKind.LeftRightMove: obj.AddComponent<LeftRightMove>(l => { l.minX = m.Min; l.maxX = m.Max; l.velocity = m.Rate; }); break;
                // Heights are shifted by the platform's 0.5, so a local range of 0 to 2 becomes
                // 0.5 to 2.5; the sideways range needs no shift because platforms stand at x 0.
                case MoverKind.UpDown: obj.AddComponent<UpDown>(u => { u.minY = m.Min + 0.5f; u.maxY = m.Max + 0.5f; u.velocity = m.Rate; }); break;
            }
        }
        return obj;
    }

    /// <summary>A digit laid flat on the ground, its top row away from the camera, centred on its origin; nothing to collide with.</summary>
    public static Template Digit(DigitLayout layout, Material material) => new($"Digit{layout.Digit}", () =>
    {
        var root = new SceneObject($"Digit{layout.Digit}");
        // The highest upper edge among the boxes. It starts at 0, so an empty layout yields a bare
        // root.
        var top = 0f;
        foreach (var (c, s) in layout.Boxes) top = MathF.Max(top, c.Y + s.Y * 0.5f);
        foreach (var (centre, size) in layout.Boxes)
        {
            // The layout's y becomes z on the ground, shifted by half the height: with a top of 5,
            // a box centred at 4.5 lands at z 2. This centres layouts whose lowest edge is at 0; x
            // is taken as it is. The y of 0.04 is half the box's thickness, so it rests on the
            // ground.
            var box = SceneObject.Create("Pixel", new Vector3(centre.X, 0.04f, centre.Y - top * 0.5f), root);
            box.Transform.LocalScale = new Vector3(size.X, 0.08f, size.Y);
            box.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; r.CastShadows = false; });
        }
        return root;
    });

    // Stand-ins until the theme colours each piece when it starts.
    private static readonly Material PrimaryFallback = new("PrimaryFallback", Color.FromHex("#F4D35E"));
    private static readonly Material SecondaryFallback = new("SecondaryFallback", Color.FromHex("#EE6352"));
    /// <summary>
    /// One instance serves the seams of all platforms, so a change to it shows on all of them at
    /// once.
    /// </summary>
    private static readonly Material SeamMaterial = new("Seam", new Color(0f, 0f, 0f, 0.12f));
    private static readonly Material HoleMaterial = new("PullDown", new Color(0.05f, 0.05f, 0.08f, 0.85f));
}
