using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>A ribbon through the places its object has been in the last <see cref="Time"/> seconds of game time, thinning and fading towards its tail.</summary>
public sealed class TrailRenderer : Component, ILateUpdatable
{
    private Vector3[] _points = new Vector3[128];
    private float[] _times = new float[128];
    private int _head;
    private int _count;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Colour at the tail; by default the head colour faded out.</summary>
    public Color? EndColor { get; set; }
    /// <summary>The object must move this far before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>Removes every point; the trail starts again from where the object is.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    protected internal override void OnEnable()
    {
        Clear();
        RenderRegistry.Add(Runtime.Drawables.Trails, this);
    }

    protected internal override void OnDisable() => Runtime.Drawables.Trails.Remove(this);

    public void LateUpdate()
    {
        var now = World.Clock.FrameTime;
        while (_count > 0 && now - _times[_head] > Time) RemoveOldest();
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 1 && Vector3.DistanceSquared(GetPoint(_count - 2), pos) < MinVertexDistance * MinVertexDistance)
        {
            // Keep the newest point glued to the object until it has moved far enough for another.
            _points[Index(_count - 1)] = pos;
            _times[Index(_count - 1)] = now;
            return;
        }
        if (_count == _points.Length) RemoveOldest();
        var i = Index(_count);
        _points[i] = pos;
        _times[i] = now;
        _count++;
    }

    private void RemoveOldest()
    {
        _head = (_head + 1) % _points.Length;
        _count--;
    }

    /// <summary>Point i of the trail, 0 the oldest.</summary>
    public Vector3 GetPoint(int i) => _points[Index(i)];
    internal float GetTime(int i) => _times[Index(i)];

    private int Index(int i) => (_head + i) % _points.Length;
}
