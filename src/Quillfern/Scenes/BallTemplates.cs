/*
 * Builds two object trees in code, the playable ball and the set of loose pieces for its broken
 * form, each wrapped in a Template whose delegate creates a new root with its children and
 * components and returns it. The materials come from the caller and are shared by the objects
 * built from them. Both trees take their dimensions from the same Radius, so the pieces stay in
 * proportion to the ball. Physics and steering values for the ball come from PlayTuning.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Game;
using Quillfern.LevelObjects;
using Quillfern.Player;

namespace Quillfern.Scenes;

/// <summary>The player's ball and the broken ball it leaves behind.</summary>
internal static class BallTemplates
{
    public const float Radius = Levels.TrackGeometry.BallRadius;
    /// <summary>
    /// The radius is added so that the ball's lowest point, not its centre, starts at y = 0.51.
    /// </summary>
    public static readonly Vector3 StartPosition = new(0f, 0.5f + Radius + 0.01f, 9f);

    public static Template Ball(Material ballMaterial, Material protectMaterial) => new("All_Players", () =>
    {
        var ball = new SceneObject("Ball") { Tag = "Ball", Layer = Layers.Ball };
        ball.Transform.Position = StartPosition;
        // The visible body is the first child of the first child; the crash hides just that.
        var model = SceneObject.Create("Model", Vector3.Zero, ball);
        var body = SceneObject.Create("Body", Vector3.Zero, model);
        // The scale is the diameter, which matches the collider's Radius on the unscaled root;
        // change both together.
        body.Transform.LocalScale = new Vector3(Radius * 2f);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = ballMaterial; });
        // Created after Model, so that Model remains the ball's first child.
        var protect = SceneObject.Create("Protect", Vector3.Zero, ball);
        protect.Transform.LocalScale = new Vector3(1.7f, 0.06f, 1.7f);
        protect.Transform.LocalPosition = new Vector3(0f, -0.47f, 0f);
        protect.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = protectMaterial; r.CastShadows = false; });
        protect.AddComponent<ScaleTweenPulse>();

        ball.AddComponent<Rigidbody>(r =>
        {
            r.Mass = PlayTuning.BallMass;
            r.Drag = PlayTuning.BallDrag;
            r.AngularDrag = PlayTuning.BallAngularDrag;
            r.UseContinuousDetection = true;
        });
        ball.AddComponent<SphereCollider>(c => { c.Radius = Radius; c.Friction = PlayTuning.BallFriction; c.Restitution = 0f; });
        ball.AddComponent<BallController>(c =>
        {
            c.Protect = protect;
            c.extraForce = PlayTuning.SteerForce;
            c.constantBallForce = PlayTuning.CruiseForce;
        });
        // Starts from all layers and clears three bits, so the camera, the ball itself and its
        // fragments are left out.
        ball.AddComponent<DontGoThroughThings>(g => g.layerMask = ~((1 << Layers.Camera) | (1 << Layers.Ball) | (1 << Layers.Fragment)));
        // The tutorial switches its steering on; the follow steering is the player's choice, read at each load.
        ball.AddComponent<HoleController_Tutorial>(c => c.Enabled = false);
        ball.AddComponent<ControllerOverride>(c => c.Enabled = Steering.FollowsFinger);
        return ball;
    });

    /// <summary>A shell of wedge pieces around the ball's centre; each takes the theme's primary colour when it starts.</summary>
    public static Template Broken(Material fallback) => new("Ball_Fractor", () =>
    {
        var root = new SceneObject("BrokenBall");
        // The fixed seed gives the same sizes and rolls at every build; adding or reordering
        // NextDouble calls changes the pieces' look.
        var random = new Random(7);
        const int rings = 3, perRing = 6;
        for (var ring = 0; ring < rings; ring++)
        {
            // Takes the middle of each band: -60, 0 and 60 degrees for the three rings, so no
            // piece sits at a pole.
            var lat = (ring + 0.5f) / rings * MathF.PI - MathF.PI / 2f;
            for (var k = 0; k < perRing; k++)
            {
                // Pieces are 60 degrees apart and each ring is turned 30 degrees further, so the
                // middle ring's pieces face the gaps of the other two.
                var lon = (k + 0.5f * ring) / perRing * MathF.Tau;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var piece = SceneObject.Create($"Piece{ring * perRing + k}", dir * Radius * 0.55f, root);
                piece.Layer = Layers.Fragment;
                var size = 0.26f + (float)random.NextDouble() * 0.12f;
                piece.Transform.LocalScale = new Vector3(size, size * 0.8f, size);
                piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(lon, lat, (float)random.NextDouble());
                piece.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = fallback; });
                piece.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                piece.AddComponent<Rigidbody>(r => { r.Mass = 0.08f; r.Drag = 0.2f; });
                piece.AddComponent<FracturedSpherePart>();
                // The same unit vector that placed the piece is its scatter direction, pointing
                // outwards from the centre.
                piece.AddComponent<ScatterOnStart>(s => s.Direction = dir);
            }
        }
        return root;
    });
}
