/*
 * Holds templates in a dictionary for lookup by name and in a list for order; Register fills both,
 * so they keep the same entries.
 */
namespace Quillfern.Engine.Scenes;

/// <summary>Templates registered by name; the registration order is kept for listings.</summary>
public sealed class TemplateLibrary
{
    /// <summary>
    /// Ordinal comparison is case-sensitive: "Block" and "block" would be two entries.
    /// </summary>
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);
    private readonly List<Template> _ordered = new();

    public IReadOnlyList<Template> All => _ordered;

    public Template Register(Template template)
    {
        // TryAdd keeps the first entry on a duplicate name, and throwing here leaves the list
        // untouched too.
        if (!_byName.TryAdd(template.Name, template))
            throw new InvalidOperationException($"A template named '{template.Name}' is already registered.");
        _ordered.Add(template);
        return template;
    }

    public Template Register(string name, Func<SceneObject> build) => Register(new Template(name, build));

    public Template Get(string name) =>
        _byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public bool Contains(string name) => _byName.ContainsKey(name);
}
