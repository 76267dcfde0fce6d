namespace Quillfern.Engine.Scenes;

/// <summary>
/// A named recipe that builds a fresh object tree (objects, components, field values) each time it is copied.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a free copy; <see cref="World.Instantiate"/> makes it live.</summary>
    public SceneObject Build()
    {
        var root = _build();
        if (root.World != null) throw new InvalidOperationException($"Template '{Name}' returned a live object.");
        return root;
    }

    public override string ToString() => $"Template '{Name}'";
}
