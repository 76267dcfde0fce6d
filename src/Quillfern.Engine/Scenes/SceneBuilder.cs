using System.Numerics;

namespace Quillfern.Engine.Scenes;

/// <summary>What a scene's build code writes into: the new scene's root objects, made live together when the build ends.</summary>
public sealed class SceneBuilder
{
    private readonly List<SceneObject> _roots = new();

    internal SceneBuilder(string sceneName, TemplateLibrary templates)
    {
        SceneName = sceneName;
        Templates = templates;
    }

    public string SceneName { get; }
    public TemplateLibrary Templates { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an object; without a parent it becomes a root of the scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        else _roots.Add(o);
        return o;
    }

    public SceneObject Create(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var o = Create(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Adds a free tree as a root of the scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent.");
        _roots.Add(root);
        return root;
    }

    /// <summary>Copies a template into the scene being built.</summary>
    public SceneObject Instantiate(string templateName, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(Templates.Get(templateName), position, rotation, parent);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var o = template.Build();
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorldPose: true);
        else _roots.Add(o);
        return o;
    }
}
