using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.DrawingScenarios;

/// <summary>Small scenes whose pixels the drawing tests know in advance.</summary>
public static class Scenarios
{
    public static readonly Color Background = Color.FromHex("#204060");
    public static readonly Color Red = new(0.6f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.1f, 0.6f, 0.2f);
    public static readonly Color Ambient = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// Camera at (0, 0, −10) looking along +z; a red cube at the origin and a green one at x = +3, lit
    /// head-on; a white panel at half opacity in the top-left corner; a yellow radial fill of 0.25 at the top right.
    /// </summary>
    public static void PixelScene(Runtime rt, Dictionary<string, object> facts)
    {
        var w = rt.World;
        var settings = rt.RenderSettings;
        settings.ShadowQuality = ShadowQuality.Hard; // the shadow pass must leave the lit pass's vertex data alone
        settings.FogEnabled = false;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = Background; c.FieldOfView = 60; });
        w.Add(cam);

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>(l => { l.Color = Color.White; l.Intensity = 1f; l.AmbientColor = Ambient; });
        w.Add(sun); // forward is +z: light along the view

        w.Add(Cube("Red", Vector3.Zero, Red));
        w.Add(Cube("Green", new Vector3(3, 0, 0), Green));
        // Far off to the side: culled, must not show.
        w.Add(Cube("Hidden", new Vector3(40, 0, 0), Color.White));

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        w.Add(canvas);
        var panel = Element("Panel", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(300, 300));
        panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        Element("PanelImage", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .AddComponent<UiImage>(i => i.Color = Color.White);
        var radial = Element("Radial", canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 300));
        radial.AddComponent<UiImage>(i => { i.Color = Color.FromHex("#FFD000"); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.25f; });
    }

    /// <summary>A bar stretched over the top of the window and a 400-unit square in the middle.</summary>
    public static void RefitScene(Runtime rt)
    {
        var w = rt.World;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = Background; });
        w.Add(cam);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        w.Add(canvas);
        Element("Bar", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200))
            .AddComponent<UiImage>(i => i.Color = Color.White);
        Element("Square", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400))
            .AddComponent<UiImage>(i => i.Color = Color.FromHex("#FF0000"));
    }

    public static void RecordFacts(Runtime rt, Dictionary<string, object> facts)
    {
        var cam = Camera.Main;
        if (cam != null)
            foreach (var name in new[] { "Red", "Green" })
            {
                var o = rt.World.Find(name);
                if (o == null) continue;
                // The centre of the face that looks at the camera.
                var p = cam.WorldToScreenPoint(o.Transform.Position + new Vector3(0, 0, -0.5f));
                facts[name + "X"] = p.X;
                facts[name + "Y"] = p.Y;
                // The centre of the face turned towards the middle of the view (−x), unlit by the head-on light.
                var side = cam.WorldToScreenPoint(o.Transform.Position + new Vector3(-0.5f, 0, 0));
                facts[name + "SideX"] = side.X;
                facts[name + "SideY"] = side.Y;
            }
        var stats = rt.Renderer?.LastFrame;
        if (stats != null) { facts["drawn"] = stats.Value.Drawn; facts["culled"] = stats.Value.Culled; }
        var canvas = rt.World.FindFirst<Canvas>();
        if (canvas == null) return;
        facts["canvasScale"] = canvas.ScaleFactor;
        foreach (var ui in rt.World.FindAll<UiRect>())
        {
            var r = ui.Rect;
            var min = canvas.CanvasToPixel(new Vector2(r.X, r.Y + r.Height));
            facts[ui.Name] = new[] { min.X, min.Y, r.Width * canvas.ScaleFactor, r.Height * canvas.ScaleFactor };
        }
    }

    public static SceneObject Cube(string name, Vector3 position, Color color, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material(name, color); });
        return o;
    }

    public static SceneObject Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>(r => { r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot; r.AnchoredPosition = position; r.SizeDelta = size; });
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }
}
