/*
 * Checks the rendering side without drawing: projection to the screen and back, the choice of main
 * camera, view culling, material copies and hex colours. The tests that need a world add objects
 * to the runtime of a headless host, which starts with the test and is disposed after it.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each InlineData row, so no camera from one
    /// test can become Camera.Main in another.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    private Camera AddCamera(string name, Vector3 position, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        _host.Runtime.World.Add(o);
        return cam;
    }

    /// <summary>
    /// Screen y grows downwards, so a point above the centre expects -1. Rounding to 3 decimals
    /// before Sign turns float noise on the other axis into 0. Z is the depth in front of the
    /// camera: from -10 to 0 is 10.
    /// </summary>
    [Theory]
    // world point, expected side of centre in x (+1 right), in y (+1 below)
    [InlineData(3f, 0f, 1, 0)]
    [InlineData(-3f, 0f, -1, 0)]
    [InlineData(0f, 3f, 0, -1)]
    [InlineData(0f, -3f, 0, 1)]
    public void Plus_x_shows_right_of_centre_and_plus_y_above(float x, float y, int sideX, int sideY)
    {
        var cam = AddCamera("Cam", new Vector3(0, 0, -10));
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X - Screen.Width / 2f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y - Screen.Height / 2f, 3)));
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void A_screen_ray_passes_through_the_point_that_was_projected()
    {
        var cam = AddCamera("Cam", new Vector3(2, 5, -8));
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        var target = new Vector3(1.5f, 0.5f, 6f);
        var pixel = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        // The dot product gives the distance along the ray to the point nearest the target, which
        // holds only for a Direction of unit length.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        var centre = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Dot(centre.Direction, cam.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// The tagged camera is added second, so it wins by its tag and not by order. A disabled
    /// component and an inactive object must both drop out.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        var first = AddCamera("First", Vector3.Zero);
        var tagged = AddCamera("Tagged", Vector3.Zero, Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.Object.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Only_renderers_in_view_and_active_are_drawn()
    {
        var cam = AddCamera("Cam", new Vector3(0, 0, -10));
        var w = _host.Runtime.World;
        MeshRenderer Add(string name, Vector3 pos)
        {
            var o = new SceneObject(name);
            o.Transform.Position = pos;
            var r = o.AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Box);
            w.Add(o);
            return r;
        }
        var inView = Add("InView", Vector3.Zero);
        var edge = Add("Edge", new Vector3(3.5f, 0, 0)); // half outside the right edge: still drawn
        Add("Behind", new Vector3(0, 0, -20));
        Add("FarLeft", new Vector3(-50, 0, 0));
        Add("BeyondFar", new Vector3(0, 0, 2000));
        var inactive = Add("Inactive", new Vector3(1, 0, 0));
        inactive.Object.SetActive(false);

        var list = new List<MeshRenderer>();
        // View comes before projection because System.Numerics multiplies row vectors. The count
        // of 3 is Behind, FarLeft and BeyondFar; the inactive renderer stands in view, yet is
        // neither listed nor counted as culled.
        var culled = VisibleSet.Collect(w, cam.ViewMatrix * cam.ProjectionMatrix, list);
        Assert.Equal([inView, edge], list);
        Assert.Equal(3, culled);
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_of_the_shared_one()
    {
        var shared = new Material("Obstacle", Color.FromHex("#FF0000"));
        var a = new SceneObject("A").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = new SceneObject("B").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        // Reading Material gives this renderer its own copy, which SharedMaterial then returns as
        // well; the colour set here must not reach shared or b.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.FromHex("#FF0000"), shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        a.SharedMaterial = shared; // back to the shared one
        Assert.Same(shared, a.SharedMaterial);
    }

    /// <summary>
    /// Each pair of digits is divided by 255, so 80 is 128 / 255 = 0.50196. The # may be left out,
    /// alpha is 1 when not given, and five digits are refused.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("204060", 0.12549f, 0.25098f, 0.37647f, 1f)]
    [InlineData("#FFFFFF80", 1f, 1f, 1f, 0.50196f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
        Assert.Throws<FormatException>(() => Color.FromHex("#12345"));
    }
}
