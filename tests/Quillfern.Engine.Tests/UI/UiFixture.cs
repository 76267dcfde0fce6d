/*
 * Builds the stage an interface test needs: a headless host, a screen size, scripted input and a
 * root canvas in the world. Tests hang elements and buttons from that canvas, then call Tap, which
 * schedules pointer events for coming frames and runs the host past them. Dispose ends the host
 * first and then resets the state kept for the whole process, which would otherwise outlive the
 * fixture.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Tests.UI;

/// <summary>A headless engine with scripted input and a canvas on a 1080 × 1920 screen (one pixel per interface unit).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = HeadlessHost.StartProcess();
        Screen.SetSize(width, height);
        Pointer = ScriptedInput.Install(Host.Runtime);
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
        World.Add(Canvas);
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Pointer { get; }
    public SceneObject Canvas { get; }
    public World World => Host.Runtime.World;

    public SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>(r =>
        {
            // With no anchors given, both sit at the parent's centre; giving only anchorMin puts
            // both on that one point, so a stretched element needs both.
            r.AnchorMin = anchorMin ?? new Vector2(0.5f);
            r.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    public (SceneObject Object, UiButton Button) Button(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = Element(name, parent, position, size);
        o.AddComponent<UiImage>();
        return (o, o.AddComponent<UiButton>());
    }

    /// <summary>Presses at a point in interface units and releases, one frame each.</summary>
    public void Tap(Vector2 units, Vector2? releaseAt = null)
    {
        // The events go to frames that have not run yet: from frame 10, press at 11, move at 12,
        // release at 13, and four frames run to 14, one past the release.
        var frame = Host.Runtime.Clock.FrameCount + 1;
        Pointer.Press(ToPixels(units), frame++);
        if (releaseAt != null) Pointer.MoveTo(ToPixels(releaseAt.Value), frame++);
        Pointer.Release(frame);
        Host.RunFrames(releaseAt != null ? 4 : 3);
    }

    public Vector2 ToPixels(Vector2 units) => Canvas.GetComponent<Canvas>()!.CanvasToPixel(units);

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.ResetAll();
    }
}
